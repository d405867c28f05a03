/*
 * Checks the generated crowd and road materials and the two camera poses by their visible
 * properties instead of exact values. Colours are tested by which channel leads, the road texture
 * by sampling its pixels, and the poses by position and direction relative to a follower. Shades
 * and camera offsets can therefore be retuned freely as long as these relations hold.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The materials the scene hands out and the camera's two framings.</summary>
public class MaterialAndCameraTests
{
    [Fact]
    public void The_crowd_groups_resolve_to_red_blue_and_green_with_distinct_shades()
    {
        CrowdRealSnake.Mat[] groups = ContentMaterials.CrowdGroups();

        // The order is part of the check, because the channel assertions below index the groups as
        // 0, 1 and 2.
        Assert.Equal(new[] { MaterialColors.red, MaterialColors.blue, MaterialColors.green }, groups.Select(g => g.matColor));
        Assert.All(groups, g => Assert.True(g.material.Length >= 2 && g.material.Select(m => m.Color).Distinct().Count() == g.material.Length));
        // Each group's shades are led by their own channel, so the colours read at a glance.
        Assert.All(groups[0].material, m => Assert.True(m.Color.R > m.Color.G && m.Color.R > m.Color.B));
        Assert.All(groups[1].material, m => Assert.True(m.Color.B > m.Color.R && m.Color.B > m.Color.G));
        Assert.All(groups[2].material, m => Assert.True(m.Color.G > m.Color.R && m.Color.G > m.Color.B));
    }

    [Fact]
    public void The_road_tile_is_light_with_a_dashed_centre_line()
    {
        Material road = ContentMaterials.Road();
        ImageData tile = road.MainTexture!;
        int centre = RoadTexture.Size / 2;
        // Reads the centre column from top to bottom, one flag per row. Finding both bright and
        // darker rows shows that the line is broken; a solid line would have no false entry and a
        // missing one no true entry.
        var lit = Enumerable.Range(0, tile.Height).Select(y => tile.GetPixel(centre, y).R > 0.95f).ToArray();

        // Four bytes are stored per pixel, so a 2 by 2 tile would need 16.
        Assert.Equal(tile.Width * tile.Height * 4, tile.Rgba.Length);
        Assert.Contains(true, lit);
        Assert.Contains(false, lit);
        Assert.All(Enumerable.Range(0, tile.Height), y => Assert.True(tile.GetPixel(1, y).R > 0.95f, "edge line"));
        // A quarter of the way across lies between the edge line and the centre line, so this
        // samples plain asphalt.
        Assert.True(tile.GetPixel(centre / 2, 3).R is > 0.7f and < 0.95f, "asphalt is light but below the lines");
        Assert.Equal(road.Color, road.GetColor(ContentMaterials.BaseColor));
        Assert.NotEqual(ContentMaterials.Underside().Color, ContentMaterials.Sidewalk().Color);
    }

    [Fact]
    public void The_main_framing_looks_down_on_the_crowd_and_the_jump_framing_from_higher_and_further_back()
    {
        var runtime = new Runtime();
        SceneObject follower = runtime.CreateObject("Camera Follower");
        // The follower stands away from the origin, so poses that ignored its position would fail
        // the comparisons with 50 and 2 below.
        follower.Transform.Position = new Vector3(10f, 2f, 50f);
        (Transform main, Transform jump) = CameraPoses.Attach(follower.Transform);

        Assert.Equal(CameraPoses.MainPose, main.Name);
        Assert.Equal(CameraPoses.JumpPose, jump.Name);
        foreach (Transform pose in new[] { main, jump })
        {
            Assert.True(pose.Position.Z < 50f && pose.Position.Y > 2f, $"{pose.Name} sits behind and above");
            Assert.True(pose.Forward.Z > 0f && pose.Forward.Y < 0f, $"{pose.Name} looks ahead and down");
            // The crowd at the follower stays near the middle of the view.
            Vector3 toCrowd = Vector3.Normalize(follower.Transform.Position - pose.Position);
            // Both vectors are unit length, so their dot product is the cosine of the angle
            // between them. Being above cos 20°, about 0.94, means the crowd lies within 20
            // degrees of the view axis.
            Assert.True(Vector3.Dot(toCrowd, pose.Forward) > MathF.Cos(20f * Mathf.Deg2Rad), $"{pose.Name} frames the crowd");
        }
        Assert.True(jump.Position.Y > main.Position.Y && jump.Position.Z < main.Position.Z);
    }
}
