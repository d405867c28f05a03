/*
 * Each curve is a pure function that fits the ease parameter of a tween, which feeds it progress
 * and interpolates by the result. In curves start slowly, Out curves mirror them to end slowly,
 * and InOut curves join both halves at 0.5.
 */
namespace SnakeRunner.Engine;

/// <summary>The standard easing curves, mapping progress 0..1 to 0..1 (inputs outside are not clamped).</summary>
public static class Ease
{
    public static float Linear(float t) => t;

    public static float QuadIn(float t) => t * t;
    public static float QuadOut(float t) => 1f - (1f - t) * (1f - t);
    /// <summary>
    /// The factor 2 brings the first half to exactly 0.5 at the midpoint, so the branches meet:
    /// 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    public static float QuadInOut(float t) => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;

    public static float CubicIn(float t) => t * t * t;
    public static float CubicOut(float t) => 1f - MathF.Pow(1f - t, 3f);
    public static float CubicInOut(float t) => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;

    public static float QuartIn(float t) => t * t * t * t;
    public static float QuartOut(float t) => 1f - MathF.Pow(1f - t, 4f);
    public static float QuartInOut(float t) => t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;

    public static float QuintIn(float t) => t * t * t * t * t;
    public static float QuintOut(float t) => 1f - MathF.Pow(1f - t, 5f);
    /// <summary>
    /// 16 is 2 to the fourth, so 16 * 0.5^5 is again 0.5 at the join.
    /// </summary>
    public static float QuintInOut(float t) => t < 0.5f ? 16f * t * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;

    public static float SineIn(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    public static float SineOut(float t) => MathF.Sin(t * MathF.PI / 2f);
    public static float SineInOut(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
}
