using System.Numerics;
using Raylib_cs;

namespace SnakeRunner.Window;

/// <summary>
/// A vertical sky gradient behind the scene: a deeper shade of the camera's background at the top, a
/// paler one at the horizon. It is drawn after the opaque world at the far end of the depth range, so
/// the software renderer shades only the pixels the world leaves open instead of filling the whole
/// window once more underneath the road.
/// </summary>
internal static class SkyBackdrop
{
    // Just inside the far plane: behind everything drawn, yet never clipped away.
    private const float FarDepth = 1f - 1e-6f;

    /// <summary>Clears colour and depth to the background, before the world.</summary>
    public static void Clear(Engine.Color background) => Raylib.ClearBackground(ColorBytes.ToRaylib(background));

    /// <summary>Fills what the opaque world left empty; call inside the 3D pass with the depth test on, giving the pass's matrices to restore (raylib's layout).</summary>
    public static void DrawBehind(Engine.Color background, Matrix4x4 modelView, Matrix4x4 projection)
    {
        Engine.Color top = Engine.Color.Lerp(background, new Engine.Color(0.10f, 0.20f, 0.45f), 0.35f);
        Engine.Color horizon = Engine.Color.Lerp(background, Engine.Color.White, 0.45f);
        Rlgl.DrawRenderBatchActive();
        // Corners given straight in clip space.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        Corner(ColorBytes.ToRaylib(top), -1f, 1f);
        Corner(ColorBytes.ToRaylib(horizon), -1f, -1f);
        Corner(ColorBytes.ToRaylib(horizon), 1f, -1f);
        Corner(ColorBytes.ToRaylib(top), 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private static void Corner(Raylib_cs.Color color, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, FarDepth);
    }
}
