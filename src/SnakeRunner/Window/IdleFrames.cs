using System.Diagnostics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Keeps a window that nobody plays (the game paused, the window in the background or minimised)
/// from drawing and stepping at full rate: a frame is drawn only when its picture differs from the
/// one on screen, and while the player is not touching anything the frames come a few times a
/// second. Input, polled as often as ever, brings the next frame at the usual time, and the usual
/// rate holds for a moment after it, so the screens the player moves through answer at once.
/// </summary>
internal sealed class IdleFrames(Log log)
{
    /// <summary>Frames per second while idle and untouched: enough for an overlay's fade, little for the processor.</summary>
    public const int Rate = 5;

    /// <summary>How long the usual frame rate holds after the last input while idle.</summary>
    public static readonly TimeSpan AfterInput = TimeSpan.FromMilliseconds(500);

    private ulong? _shown;
    private int _held;
    private long _lastInput = long.MinValue / 2;

    /// <summary>Frames drawn since the window opened.</summary>
    public int Drawn { get; private set; }

    /// <summary>No game time passes, or nobody can see or reach the window.</summary>
    public static bool IsIdle(Runtime runtime, bool minimised) => minimised || runtime.IsPaused || runtime.Time.TimeScale == 0f;

    /// <summary>Whether this frame needs drawing: always while the game plays; while idle only when its picture differs from the one shown.</summary>
    /// <param name="fingerprint">The frame's <see cref="FrameFingerprint"/>; read only while idle.</param>
    public bool ShouldDraw(bool idle, ulong fingerprint)
    {
        if (!idle)
        {
            _shown = null;
            return Note(true);
        }
        bool changed = _shown != fingerprint;
        _shown = fingerprint;
        return Note(changed);
    }

    /// <summary>Input came in at this clock reading.</summary>
    public void SawInput(long ticks) => _lastInput = ticks;

    /// <summary>The clock reading at which the next frame starts, for a frame that started at <paramref name="frameStart"/>; a target of 0 or less is uncapped.</summary>
    public long NextFrame(bool idle, long frameStart, long now, int target)
    {
        long usual = target > 0 ? frameStart + Stopwatch.Frequency / target : frameStart;
        if (!idle || now - _lastInput < Stopwatch.Frequency * AfterInput.Ticks / TimeSpan.TicksPerSecond)
            return usual;
        return Math.Max(usual, frameStart + Stopwatch.Frequency / Rate);
    }

    private bool Note(bool draw)
    {
        if (draw)
        {
            if (_held > 0)
                log.Info($"The picture changed: the window draws again after keeping the last one for {_held} frames ({Drawn} frames drawn so far).");
            _held = 0;
            Drawn++;
            return true;
        }
        if (_held++ == 0)
            log.Info($"Nothing on screen changes: the window keeps its picture until something does ({Drawn} frames drawn so far).");
        return false;
    }
}
