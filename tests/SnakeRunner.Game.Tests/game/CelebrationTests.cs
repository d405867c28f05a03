/*
 * Plays short runs with a Celebration in the scene and checks what sets off a cheer: a broken wall
 * that belongs to a finale row, and the end of a level's path. Add builds the component with its
 * own spark burst and label. Each test then steps until the event has happened, and one frame
 * more, before it reads the cheer count and the particles.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Crowds;
using SnakeRunner.Game.Tests.Scenes;

namespace SnakeRunner.Game.Tests;

public class CelebrationTests
{
    /// <summary>
    /// The manager may be null: the wall test runs in a CrowdScene and passes none, while the
    /// platform test hands over the level's manager.
    /// </summary>
    private static Celebration Add(Runtime runtime, CrowdRealSnake crowd, PathsVertexManager? manager)
    {
        SceneObject o = runtime.CreateObject("Celebration");
        return o.AddComponent(new Celebration
        {
            crowd = crowd,
            manager = manager,
            burst = o.CreateChild("Sparks").AddComponent(new ParticleEffect { MaxParticles = 50, EmissionRate = 400f }),
            label = o.CreateChild("Text").AddComponent(new TextLabel { InWorld = true }),
        });
    }

    /// <summary>
    /// Breaking a wall of a finale row cheers with sparks and the row's multiplier, for a while; a
    /// wall on its own breaks without a cheer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crowd_breaking_a_finale_row_is_cheered_with_the_rows_multiplier(bool inRow)
    {
        var scene = new CrowdScene(members: 6, speed: 10f);
        Celebration cheer = Add(scene.Runtime, scene.Crowd, null);
        WallObstacleX3? row = null;
        if (inRow)
        {
            row = scene.Runtime.CreateObject("Row").AddComponent(new WallObstacleX3());
            row.MultupleScore = 4;
        }
        // Without a row the transform passed here is null, so the same wall stands alone and only
        // the row differs between the two cases.
        WallObstacle wall = scene.Wall(15f, 2, row?.Transform);
        scene.Run();
        scene.StepUntil(() => wall.SceneObject.IsDestroyed);
        // The wait ends in the step that destroys the wall, so the cheer gets one more frame to
        // show. At 400 particles a second, a frame of 1/30 s is worth about 13 sparks, enough for
        // a count above zero.
        scene.Step();

        Assert.Equal(inRow ? 1 : 0, cheer.Cheers);
        Assert.Equal(inRow, cheer.label!.IsVisible);
        Assert.Equal(inRow, cheer.burst!.ParticleCount > 0);
        if (!inRow)
            return;
        Assert.Equal("X4!", cheer.label.Text);
        // Sixty frames are two seconds, by which time both the label and the emission must have
        // stopped.
        scene.Step(60);
        Assert.False(cheer.label.IsVisible, "the cheer never ends");
        Assert.False(cheer.burst.IsPlaying);
    }

    [Fact]
    public void Reaching_the_end_platform_is_cheered()
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { LevelScene.Path(PathType.runner, 60f, speed: 12f) };
            m.paddingStart = 10f;
            m.paddingEnd = 10f;
        });
        Celebration cheer = Add(scene.Runtime, scene.Crowd, scene.Manager);
        scene.Build();
        scene.Crowd.IsMove(true);
        scene.StepUntil(() => scene.UiWin.SceneObject.ActiveSelf);
        scene.Step();

        Assert.Equal(1, cheer.Cheers);
        Assert.True(cheer.burst!.ParticleCount > 0, "no sparks at the platform");
    }
}
