using SnakeRunner.Engine;

namespace SnakeRunner.Game.Crowds;

/// <summary>Shakes the main camera (or any camera shaker in the scene), warning once per call when there is none.</summary>
internal static class CameraShake
{
    public static void Once(Runtime runtime, string who, float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        CameraShaker? shaker = Camera.Main(runtime)?.GetComponent<CameraShaker>() ?? runtime.FindObjectOfType<CameraShaker>();
        if (shaker is null)
            runtime.Log.Warning($"{who}: no camera shaker in the scene.");
        else
            shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);
    }
}
