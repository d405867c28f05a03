/*
 * Checks the median FrameTimes reports for odd, even and empty recordings, and that a full ring
 * drops its oldest times.
 */
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class FrameTimesTests
{
    [Theory]
    [InlineData(new[] { 0.030, 0.010, 0.020 }, 0.020)]
    [InlineData(new[] { 0.040, 0.010, 0.030, 0.020 }, 0.025)]
    [InlineData(new double[0], 0.0)]
    public void The_median_is_the_middle_time_or_the_mean_of_the_middle_two(double[] times, double median)
    {
        var frames = new FrameTimes(capacity: 8);
        foreach (double t in times)
            frames.Record(t);

        Assert.Equal(median, frames.Median(), 9);
    }

    [Fact]
    public void A_full_ring_keeps_only_the_latest_frames()
    {
        var frames = new FrameTimes(capacity: 3);
        foreach (double t in new[] { 0.5, 0.6, 0.7, 0.010, 0.020, 0.030 })
            frames.Record(t);

        Assert.Equal(3, frames.Count);
        // The three long times are overwritten, leaving 0.010, 0.020 and 0.030; with all six kept
        // the median would be 0.265.
        Assert.Equal(0.020, frames.Median(), 9);
    }
}
