namespace SnakeRunner.Engine;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> is the real step, capped at <see cref="MaximumDeltaTime"/>,
/// times <see cref="TimeScale"/>; game time stands still at time scale 0.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;

    /// <summary>Game seconds since the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the last frame, uncapped and unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start: the sum of every frame's <see cref="DeltaTime"/>.</summary>
    public float GameTime { get; private set; }

    /// <summary>Real seconds since start, as the host has stepped them.</summary>
    public float UnscaledTime { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>The longest real step one frame may count, so a stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the window host aims for; -1 for as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f))
            realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        GameTime += DeltaTime;
    }
}
