using SnakeRunner.Game.Scenes;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Scenes;

public class GameWarmUpTests
{
    /// <summary>The warm-up stops once the first level has ended and the next is laid out, well inside its frame limit.</summary>
    [Fact]
    public void The_warm_up_ends_after_the_first_level_within_its_frame_limit()
    {
        using ContentFolder repository = ContentFolder.Repository();
        int frames = GameWarmUp.Play(repository.Root, GameWarmUp.FrameLimit);
        Assert.InRange(frames, 1, GameWarmUp.FrameLimit - 1);
    }
}
