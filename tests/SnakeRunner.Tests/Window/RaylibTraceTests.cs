/*
 * Checks two mappings: RaylibTrace.Classify from a raylib level and text to a severity and a fatal
 * flag, and WindowHost.StoredFps from a stored number to a frame cap.
 */
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

/// <summary>raylib's lines as the game's log takes them, and the one that ends a failed window start.</summary>
public sealed class RaylibTraceTests
{
    /// <summary>
    /// The text counts as well as the level: of the three level 4 lines, the audio failure drops to
    /// Info and only the failed GLFW start is fatal.
    /// </summary>
    [Theory]
    [InlineData(3, "DISPLAY: Device initialized successfully", LogSeverity.Info, false)]
    [InlineData(4, "GLFW: Error: 65550 Description: X11: Failed to open display :5", LogSeverity.Warning, false)]
    [InlineData(4, "GLFW: Failed to initialize GLFW", LogSeverity.Warning, true)]
    [InlineData(4, "AUDIO: Failed to initialize playback device", LogSeverity.Info, false)]
    [InlineData(5, "SHADER: failed to compile", LogSeverity.Error, false)]
    public void Raylib_lines_keep_their_weight_and_the_failed_glfw_start_is_fatal(int level, string text, LogSeverity severity, bool fatal) =>
        Assert.Equal((severity, fatal), RaylibTrace.Classify(level, text));

    /// <summary>
    /// Null leaves the rate to the game, as for 0 and the out-of-range 5 and 241; -1 becomes 0,
    /// meaning no cap.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(60, 60)]
    [InlineData(-1, 0)]
    [InlineData(5, null)]
    [InlineData(241, null)]
    public void A_stored_frame_rate_is_a_cap_uncapped_or_the_games_own(int stored, int? fps) =>
        Assert.Equal(fps, WindowHost.StoredFps(stored));
}
