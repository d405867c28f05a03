using SnakeRunner.Testing;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The allocation measure the zero-garbage tests rely on: blind to a one-off, never to a steady allocation.</summary>
public class AllocationMeasureTests
{
    [Fact]
    public void A_one_off_allocation_in_one_measured_round_is_not_blamed_on_the_work()
    {
        int round = 0;
        object? kept = null;
        // As the runtime does under load: bytes on this thread during one measured round, never again.
        long fewest = Allocation.Fewest(() =>
        {
            if (++round == 2)
                kept = new byte[4000];
        });
        Assert.Equal(0, fewest);
        Assert.NotNull(kept);
    }

    [Fact]
    public void Work_that_allocates_every_round_is_measured()
    {
        var kept = new List<byte[]>();
        Assert.True(Allocation.Fewest(() => kept.Add(new byte[100])) >= 100);
    }
}
