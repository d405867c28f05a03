using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Carries the engine's left-handed, y-up world into OpenGL's right-handed one by mirroring z.
/// Matrices here follow System.Numerics (row vectors, translation in the last row); raylib wants them transposed.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Mirrors a world position or direction.</summary>
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The GL model matrix of an engine object: its local-to-world matrix, then the mirror. Camera and
    /// world are mirrored alike, so the picture is unchanged and front faces stay clockwise on screen.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => localToWorld * MirrorZ;

    /// <summary>The GL view matrix of a camera at an engine pose looking along its +z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 eye = Mirror(position);
        return Matrix4x4.CreateLookAt(eye, eye + Mirror(forward), Mirror(up));
    }

    /// <summary>A GL perspective projection (depth to [-1, 1]) from a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Where an engine world point lands on a screen of the given size (pixels, top-left origin);
    /// false when it is behind the camera.
    /// </summary>
    public static bool TryWorldToScreen(Vector3 worldPoint, Matrix4x4 viewProjection, float width, float height, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(Mirror(worldPoint), 1f), viewProjection);
        if (clip.W <= 0f)
        {
            screen = default;
            return false;
        }
        screen = Screen.FromView(new Vector2(clip.X / clip.W, clip.Y / clip.W), width, height);
        return true;
    }
}
