using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests.Sender;

public class BackoffTests
{
    /// <summary>A random source that always draws the same fraction, so each wait is known exactly.</summary>
    private sealed class FixedDraw(double fraction) : Random
    {
        public override double NextDouble() => fraction;
    }

    /// <summary>
    /// The plain wait doubles from 1.5 s up to 300 s; a draw of 0 takes a fifth off it, 1 adds a fifth,
    /// 0.5 leaves it. The first wait never goes below 1.5 s and none above 300 s, so at the cap the
    /// spread is all below it.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5, 1.5)]
    [InlineData(1, 0.0, 1.5)]
    [InlineData(1, 1.0, 1.8)]
    [InlineData(3, 0.0, 4.8)]
    [InlineData(3, 0.25, 5.4)]
    [InlineData(3, 0.5, 6.0)]
    [InlineData(3, 1.0, 7.2)]
    [InlineData(8, 0.0, 153.6)]
    [InlineData(8, 1.0, 230.4)]
    [InlineData(9, 0.0, 240.0)]
    [InlineData(9, 0.5, 300.0)]
    [InlineData(9, 1.0, 300.0)]
    [InlineData(40, 0.0, 240.0)]
    [InlineData(40, 0.75, 300.0)]
    public void Each_wait_is_the_doubled_one_spread_by_a_fifth_either_way_within_its_bounds(int failures, double draw, double seconds)
    {
        var backoff = new SendBackoff(new FixedDraw(draw));
        float wait = 0f;
        for (int i = 0; i < failures; i++)
            wait = backoff.NextDelay();

        Assert.Equal(seconds, wait, 1e-3);
        Assert.Equal(failures, backoff.Failures);
    }

    [Fact]
    public void A_reset_starts_the_waits_again_from_the_shortest()
    {
        var backoff = new SendBackoff(new FixedDraw(1.0));
        for (int i = 0; i < 5; i++)
            backoff.NextDelay();
        backoff.Reset();

        Assert.Equal(1.8f, backoff.NextDelay(), 1e-4f);
        Assert.Equal(1, backoff.Failures);
    }

    /// <summary>
    /// Three posts fail, so the next wait would be 12 s or so; the fourth gets through, and the next
    /// failure waits only the shortest again, 1.5 to 1.8 s, not the 9.6 s or more that follows a fourth
    /// failure in a row.
    /// </summary>
    [Fact]
    public void After_a_post_that_gets_through_the_next_failure_waits_the_shortest_again()
    {
        using SenderFixture f = new SenderFixture().Settled();
        var arrivals = new List<float>();
        void Until(int requests)
        {
            for (int i = 0; i < 1500 && (f.Server!.Requests.Count < requests || f.Sender.PostsUnderWay > 0); i++)
            {
                f.Step();
                if (f.Sender.PostsUnderWay > 0)
                    Thread.Sleep(5);
                while (arrivals.Count < f.Server.Requests.Count)
                    arrivals.Add(f.Runtime.Time.GameTime);
            }
            Assert.Equal(requests, f.Server!.Requests.Count);
        }

        f.Server!.Status = 503;
        f.Sender.SendEvent("through an outage", "");
        Until(4);
        f.Server.Status = 200;
        Until(5);
        Assert.Empty(f.StoredEvents());

        f.Server.Status = 503;
        f.Sender.SendEvent("after the outage", "");
        Until(7);
        float gap = arrivals[6] - arrivals[5];
        Assert.InRange(gap, 1.5f, 1.8f + 0.25f);
        Assert.Equal(["after the outage"], f.Server.Requests[6].EventTypes());
    }
}
