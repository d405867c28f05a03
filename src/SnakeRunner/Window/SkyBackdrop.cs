using Raylib_cs;

namespace SnakeRunner.Window;

/// <summary>A vertical sky gradient behind the scene: a deeper shade of the camera's background at the top, a paler one at the horizon.</summary>
internal static class SkyBackdrop
{
    public static void Draw(Engine.Color background, int width, int height)
    {
        Raylib.ClearBackground(ColorBytes.ToRaylib(background));
        Engine.Color top = Engine.Color.Lerp(background, new Engine.Color(0.10f, 0.20f, 0.45f), 0.35f);
        Engine.Color horizon = Engine.Color.Lerp(background, Engine.Color.White, 0.45f);
        Raylib.DrawRectangleGradientV(0, 0, width, height, ColorBytes.ToRaylib(top), ColorBytes.ToRaylib(horizon));
    }
}
