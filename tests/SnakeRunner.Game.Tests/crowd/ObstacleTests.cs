/*
 * Checks that a wall's count drives its label and its material, and that a multiplier group passes
 * numbers on to its walls. Both tests step one frame first, then set values and read the results
 * without another step, so the setters must update everything at once.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Crowds;

public class ObstacleTests
{
    [Fact]
    public void A_wall_keeps_its_count_in_its_label_and_looks_as_strong_as_half_its_count()
    {
        var scene = new CrowdScene(initialise: false);
        WallObstacle wall = scene.Wall(30f, 5);
        scene.Step();
        Renderer look = wall._renderers[0];
        Assert.Equal("5", wall.numText!.Text);
        // Half the count is rounded down: 5 gives look 2, and 3 gives look 1.
        Assert.Equal("strength 2", look.Material!.Name);
        Assert.NotSame(wall.materials[2], look.Material);

        wall.num = wall.num - 1;
        wall.num = wall.num - 1;
        Assert.Equal(3, wall.num);
        Assert.Equal("3", wall.numText.Text);
        Assert.Equal("strength 1", look.Material!.Name);

        // Half of 25 is 12, past the last look, so look 9 is used and the count is logged.
        wall.num = 25;
        Assert.Equal("strength 9", look.Material!.Name);
        Assert.True(scene.LogLines.Contains("no look for count 25"));
    }

    [Fact]
    public void A_multiplier_group_labels_its_multiplier_and_sets_its_walls()
    {
        var scene = new CrowdScene(initialise: false);
        var group = scene.Runtime.CreateObject("Group").AddComponent(new WallObstacleX3
        {
            textMultupleScore = scene.Runtime.CreateObject("Label").AddComponent<TextLabel>(),
        });
        group.wallObstacle1 = scene.Wall(30f, 5, group.Transform);
        group.wallObstacle2 = scene.Wall(30f, 5, group.Transform);
        scene.Step();

        group.MultupleScore = 4;
        group.wallNumber1 = 7;
        // No third wall was assigned, so this must log a message and not throw.
        group.wallNumber3 = 2;

        Assert.Equal("X4", group.textMultupleScore!.Text);
        Assert.Equal(4, group._multipleScore);
        Assert.Equal(7, group.wallNumber1);
        Assert.Equal(5, group.wallNumber2);
        Assert.Equal("7", group.wallObstacle1.numText!.Text);
        Assert.True(scene.LogLines.Contains("a wall of the group is missing"));
    }
}
