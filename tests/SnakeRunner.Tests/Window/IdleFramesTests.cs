/*
 * Checks the two decisions IdleFrames makes: when the next frame is due and whether it needs
 * drawing. Times are passed in as Stopwatch ticks, so no test waits on a real clock. SawInput must
 * come before NextFrame for the input to count.
 */
using System.Diagnostics;
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class IdleFramesTests
{
    private static readonly long Second = Stopwatch.Frequency;

    [Theory]
    // playing: the usual 30 fps, or no wait at all uncapped
    [InlineData(false, false, 30, 30)]
    [InlineData(false, false, 0, 0)]
    // idle and untouched: five frames a second, whatever the target
    [InlineData(true, false, 30, 5)]
    [InlineData(true, false, 60, 5)]
    [InlineData(true, false, 0, 5)]
    // idle just after input: the usual rate again
    [InlineData(true, true, 30, 30)]
    public void The_next_frame_comes_at_the_usual_time_unless_idle_and_untouched(bool idle, bool touched, int target, int expectedRate)
    {
        var frames = new IdleFrames(Log.Silent());
        long start = 100 * Second;
        if (touched)
            frames.SawInput(start);
        // The third argument lies 10 ms after start, yet the expected time counts from start: at
        // 30 fps it is start + Second / 30.
        long next = frames.NextFrame(idle, start, start + Second / 100, target);
        Assert.Equal(expectedRate == 0 ? start : start + Second / expectedRate, next);
    }

    [Fact]
    public void Input_half_a_second_old_no_longer_keeps_the_usual_rate()
    {
        var frames = new IdleFrames(Log.Silent());
        long start = 100 * Second;
        // Input 0.6 s before the frame is too old to count, so the idle rate applies despite the
        // target of 30.
        frames.SawInput(start - Second * 6 / 10);
        Assert.Equal(start + Second / IdleFrames.Rate, frames.NextFrame(true, start, start, 30));
    }

    [Fact]
    public void While_idle_only_a_changed_picture_is_drawn_and_playing_draws_every_frame()
    {
        var frames = new IdleFrames(Log.Silent());
        bool[] drawn =
        [
            frames.ShouldDraw(false, 0), frames.ShouldDraw(true, 7), frames.ShouldDraw(true, 7),
            frames.ShouldDraw(true, 8), frames.ShouldDraw(true, 8), frames.ShouldDraw(false, 0), frames.ShouldDraw(true, 8),
        ];
        // Repeats of 7 and 8 are skipped while idle. The last 8 is drawn again because a playing
        // frame came in between, which makes five of seven.
        Assert.Equal([true, true, false, true, false, true, true], drawn);
        Assert.Equal(5, frames.Drawn);
    }
}
