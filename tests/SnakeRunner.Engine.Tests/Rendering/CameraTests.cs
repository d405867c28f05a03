/*
 * Checks that turning a screen point into a ray and projecting a point of that ray into the view
 * undo each other, for the centre, two opposite corners and an off-centre point of a 540 by 960
 * screen.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class CameraTests
{
    /// <summary>A point on the ray through a screen point lands back on that point of the view, at its distance.</summary>
    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 700f)]
    public void A_point_on_a_screen_ray_projects_back_onto_its_screen_point(float x, float y)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        SceneObject o = runtime.CreateObject("Camera");
        o.Transform.SetPositionAndRotation(new Vector3(2f, 9f, -9f), Rotation.Euler(40f, 15f, 0f));
        Camera camera = o.AddComponent(new Camera { FieldOfView = 60f });
        Ray ray = camera.ScreenPointToRay(new Vector2(x, y), 540, 960);

        Vector3 view = camera.WorldToView(ray.GetPoint(12f), 540f / 960f);

        Vector2 expected = Screen.ToView(new Vector2(x, y), 540, 960);
        Assert.Equal(expected.X, view.X, 1e-4f);
        Assert.Equal(expected.Y, view.Y, 1e-4f);
        // Depth runs along the view axis, so 12 units along a slanted ray come out as less than
        // 12; the extra 1e-3 leaves room for rounding.
        Assert.True(view.Z > 0f && view.Z < 12f + 1e-3f);
        Assert.True(camera.WorldToView(o.Transform.Position - o.Transform.Forward, 1f).Z < 0f, "a point behind the camera is in front");
    }
}
