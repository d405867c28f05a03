using System.Numerics;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class ViewCullingTests
{
    // A camera at the origin looking along the engine's +z with a 60 degree portrait view out to 100 units.
    private static readonly Matrix4x4 ViewProjection =
        GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Projection(60f, 540f / 960f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, false)]
    [InlineData(0f, 0f, -10f, 1f, true)]
    [InlineData(40f, 0f, 10f, 1f, true)]
    [InlineData(3.6f, 0f, 10f, 1f, false)]
    [InlineData(0f, 30f, 10f, 1f, true)]
    [InlineData(0f, 0f, 150f, 1f, true)]
    [InlineData(0f, 0f, 0f, 20f, false)]
    public void A_box_is_left_out_only_when_it_lies_wholly_outside_the_view(float x, float y, float z, float half, bool outside)
    {
        Vector3 min = new(-half), max = new(half);
        // The box's object is moved in the engine world; the test goes through the same GL model matrix as drawing.
        Matrix4x4 localToClip = GlSpace.Model(Matrix4x4.CreateTranslation(x, y, z)) * ViewProjection;

        Assert.Equal(outside, ViewCulling.IsOutside(min, max, localToClip));
    }
}
