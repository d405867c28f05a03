/*
 * Checks how level, played and application time advance, and how the frame rate is averaged. Time
 * is driven by stepping frames of chosen length, so the expected values follow from arithmetic and
 * not from the machine's speed. The level tests go through the fixture's counters, while the
 * frame-rate tests attach a lone monitor to a bare runtime.
 */
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Counters;

public class TimeAndFpsTests
{
    [Fact]
    public void Level_time_pauses_resumes_and_survives_a_stop_and_stands_still_at_time_scale_zero()
    {
        using var f = new CounterFixture();
        f.Counters.StartLevel();
        f.Seconds(2f);
        f.Counters.PauseLevel();
        f.Seconds(1f);
        f.Counters.ResumeLevel();
        f.Seconds(1f);
        // Level and played time count 2 s + 1 s and skip the paused second, which only application
        // time includes.
        Assert.Equal(3f, f.Time.GetCurrentLevelTime(), 3);
        Assert.Equal(3f, f.Time.GetTotalPlayedTime(), 3);
        Assert.Equal(4f, f.Time.GetTotalAppTime(), 3);
        f.Counters.StopLevel();
        f.Seconds(1f);
        Assert.Equal(3f, f.Time.GetCurrentLevelTime(), 3);

        f.Counters.StartLevel();
        f.Runtime.Time.TimeScale = 0f;
        f.Seconds(2f);
        // The new level starts from 0, and the 2 s at time scale zero add nothing, so the totals
        // stay at 3 and 5.
        Assert.Equal((0f, 3f, 5f), (f.Time.GetCurrentLevelTime(), MathF.Round(f.Time.GetTotalPlayedTime(), 3), MathF.Round(f.Time.GetTotalAppTime(), 3)));
    }

    [Fact]
    public void Tracking_before_init_fails()
    {
        var runtime = new Runtime();
        var time = runtime.CreateObject("t").AddComponent(new ProtoTimeManagerBehavior());
        Assert.Equal(ProtoTimeManagerBehavior.NotInitializedMessage, Assert.Throws<InvalidOperationException>(time.StartTrackingLevelTime).Message);
        Assert.Equal(0f, time.GetTotalAppTime());
    }

    /// <summary>
    /// One frame gives 32, so a window not yet full is divided by the frames it has. Alternating
    /// steps give (10 × 32 + 10 × 64) / 20 = 48.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f / 32f }, 1, 32)]
    [InlineData(new[] { 1f / 32f }, 25, 32)]
    [InlineData(new[] { 1f / 32f, 1f / 64f }, 20, 48)]
    [InlineData(new[] { 1f / 29.995f }, 20, 29)] // a sum just under 600 is truncated before dividing
    public void The_frame_rate_is_the_truncated_average_of_the_last_20_frames(float[] steps, int frames, int expected)
    {
        var runtime = new Runtime();
        runtime.Time.MaximumDeltaTime = 1f;
        var fps = runtime.CreateObject("fps").AddComponent(new FpsManagerBehavior());
        var heard = new List<int>();
        fps.Subscribe(heard.Add);
        for (int i = 0; i < frames; i++)
            runtime.Step(steps[i % steps.Length]);
        Assert.Equal(expected, fps.GetFps());
        // Subscribers hear one value per frame, even before 20 frames have passed.
        Assert.Equal(frames, heard.Count);
    }

    [Fact]
    public void Paused_frames_leave_the_average_alone()
    {
        var runtime = new Runtime();
        var fps = runtime.CreateObject("fps").AddComponent(new FpsManagerBehavior());
        for (int i = 0; i < 5; i++)
            runtime.Step(1f / 32f);
        runtime.Time.TimeScale = 0f;
        runtime.Step(1f / 32f);
        // Had the zero-length frame been counted, the average would have left 32.
        Assert.Equal(32, fps.GetFps());
    }
}
