/*
 * Plays a short two-path level until a wall breaks or a diamond is picked up, then rebuilds the
 * level while the debris is still there. Named counts objects by name through every root and its
 * descendants, so debris is found wherever it hangs.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using static SnakeRunner.Game.Tests.Scenes.LevelScene;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>What the crowd breaks or sets off on a road must not outlive the level when the next one is laid out quickly.</summary>
public class LevelLeftoversTests
{
    /// <summary>
    /// The pieces' prefab name must match the debris name in the theory data, because the count
    /// goes by name.
    /// </summary>
    private static readonly Prefab BreakableWall = new("Breakable Wall", root =>
        LevelTemplates.Wall(root, 1f).piecesTemplate = new Prefab("Wall Pieces", p => p.AddComponent<PiecesDivision>()));

    private static readonly Prefab DiamondEffect = new("Diamond Effect", e => e.AddComponent<ParticleEffect>());

    [Theory]
    [InlineData(ExtraType.multiplierX, "Wall Pieces")]
    [InlineData(ExtraType.diamond, "Diamond Effect")]
    public void Debris_still_in_the_air_goes_with_the_level_it_came_from(ExtraType kind, string debris)
    {
        var scene = new LevelScene(m =>
        {
            m.listPaths = new[] { Path(PathType.runner, 80f, speed: 15f), Path(PathType.finalFlight, 40f, speed: 15f) };
            if (kind == ExtraType.multiplierX)
                m.densiteDObstacleX = 2f;
            else
                m.densiteDiamond = 2f;
        }, members: 3, before: s =>
        {
            // Both templates are set in the before hook, ahead of the layout that creates the
            // walls.
            s.Extras.kinds = s.Extras.kinds.WithTemplate(ExtraType.multiplierX, BreakableWall);
            s.Crowd.VFXs = new[] { DiamondEffect };
        });
        scene.Build();
        // Walls of one break at the first member, so the crowd goes through them all.
        foreach (WallObstacle wall in scene.Runtime.FindObjectsOfType<WallObstacle>())
            wall.num = 1;
        scene.Crowd.IsMove(true);
        scene.StepUntil(() => Named(scene, debris) > 0);

        // No frames pass between seeing the debris and Relead, so only the rebuild and its three
        // frames can have removed it.
        scene.Flow.Relead();
        scene.Build();

        Assert.Equal(0, Named(scene, debris));
        Assert.Empty(scene.LogLines.Messages(LogSeverity.Error));
    }

    private static int Named(LevelScene scene, string name) => scene.Runtime.AllRootObjects().Sum(root => Named(root.Transform, name));

    /// <summary>
    /// Counts the transform itself, then recurses into its children.
    /// </summary>
    private static int Named(Transform t, string name) => (t.Name == name ? 1 : 0) + t.Children.ToArray().Sum(c => Named(c, name));
}
