/*
 * Checks the mapping between screen points and view coordinates in both directions, then the ray a
 * camera casts through a screen point. The view runs from -1 to 1 on both axes, with y flipped
 * against the screen.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

/// <summary>Screen points count rows from the top; the view a camera projects into counts y up.</summary>
public class ScreenPointTests
{
    [Theory]
    [InlineData(0f, 0f, -1f, 1f)]
    [InlineData(540f, 960f, 1f, -1f)]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(135f, 720f, -0.5f, -0.5f)]
    public void A_screen_point_counted_from_the_top_left_lands_in_the_view_counted_from_the_bottom(float x, float y, float viewX, float viewY)
    {
        // For (135, 720) x becomes 135 / 540 * 2 - 1 = -0.5 and y becomes 1 - 720 / 960 * 2 =
        // -0.5.
        Vector2 view = Screen.ToView(new Vector2(x, y), 540f, 960f);

        Assert.Equal(new Vector2(viewX, viewY), view);
        Assert.Equal(new Vector2(x, y), Screen.FromView(view, 540f, 960f));
    }

    [Theory]
    [InlineData(10f, 10f, -1, 1)]
    [InlineData(530f, 10f, 1, 1)]
    [InlineData(10f, 950f, -1, -1)]
    [InlineData(530f, 950f, 1, -1)]
    public void A_ray_through_a_point_near_a_corner_leans_towards_that_corner(float x, float y, int right, int up)
    {
        var runtime = new Runtime();
        Camera camera = runtime.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60f });

        Vector3 direction = camera.ScreenPointToRay(new Vector2(x, y), 540, 960).Direction;

        // Only the signs are compared, so the test fixes which way the ray leans and not by how
        // much.
        Assert.Equal((right, up), (MathF.Sign(direction.X), MathF.Sign(direction.Y)));
    }
}
