using System.Numerics;

namespace SnakeRunner.Window;

/// <summary>
/// Leaves out meshes whose box lies wholly outside the camera's view. Software GL spends most of a frame
/// on vertices, so objects further down the level are cheaper skipped than clipped.
/// </summary>
internal static class ViewCulling
{
    /// <summary>
    /// Whether a local box, carried to clip space by <paramref name="localToClip"/> (row vectors), has all
    /// eight corners beyond one side of the view volume. Boxes that straddle a side are kept.
    /// </summary>
    public static bool IsOutside(Vector3 min, Vector3 max, in Matrix4x4 localToClip)
    {
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), localToClip);
            left += c.X < -c.W ? 1 : 0;
            right += c.X > c.W ? 1 : 0;
            below += c.Y < -c.W ? 1 : 0;
            above += c.Y > c.W ? 1 : 0;
            near += c.Z < -c.W ? 1 : 0;
            far += c.Z > c.W ? 1 : 0;
        }
        return left == 8 || right == 8 || below == 8 || above == 8 || near == 8 || far == 8;
    }
}
