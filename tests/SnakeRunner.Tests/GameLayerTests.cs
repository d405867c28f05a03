/*
 * Checks that the crowd's layer ignores the road while broken wall pieces still come to rest on
 * it. The pilot plays until a wall breaks, the layer rules are asserted, and the bricks are given
 * time to fall. A downward ray on the road's layer then tells, brick by brick, whether it stayed
 * on top.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Road;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class GameLayerTests
{
    [Fact]
    public void Members_never_touch_the_road_while_the_bricks_of_a_broken_wall_still_land_on_it()
    {
        using var game = new HeadlessGame(seed: 5, autoplay: true, startRun: false);
        Runtime runtime = game.Runtime;
        int frame = 0;
        // Ends with frame at 6000 when no wall broke, which the next assertion reports.
        for (; frame < 6000 && runtime.FindObjectsOfType<PiecesDivision>().Length == 0; frame++)
            game.Frames(1);
        Assert.True(frame < 6000, "no wall broke");
        CrowdRealSnake crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
        int crowdLayer = runtime.Layers.NameToLayer(GameLayers.Crowd);
        int roadLayer = runtime.Layers.NameToLayer(GameLayers.Road);
        PhysicsWorld world = PhysicsWorld.Of(runtime);
        Assert.All(crowd.crowdMembers, m => Assert.Equal(crowdLayer, m.SceneObject.Layer));
        Assert.True(world.GetIgnoreLayerCollision(crowdLayer, roadLayer));
        Assert.False(world.GetIgnoreLayerCollision(0, roadLayer));

        game.Frames(45);
        int landed = 0;
        foreach (PiecesDivision pieces in runtime.FindObjectsOfType<PiecesDivision>())
        {
            // The ray starts 30 above the brick and is 60 long, so it also finds the road above a
            // brick that sank. With the road at height 0, a brick at -0.1 passes and one at -0.3
            // fails.
            foreach (Transform brick in pieces.groups)
            {
                // Only a brick that is still over the road can show whether it fell through it.
                if (!world.Raycast(brick.Position + Vector3.UnitY * 30f, -Vector3.UnitY, out RaycastHit hit, 60f, 1 << roadLayer))
                    continue;
                Assert.True(brick.Position.Y > hit.Point.Y - 0.2f, $"{brick.Name} is {hit.Point.Y - brick.Position.Y:0.00} below the road");
                landed++;
            }
        }
        Assert.True(landed > 0, "no brick stayed over the road");
        Assert.Empty(game.Log.Messages(LogSeverity.Error));
    }
}
