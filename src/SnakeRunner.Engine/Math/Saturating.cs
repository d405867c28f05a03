namespace SnakeRunner.Engine;

/// <summary>
/// Whole-number arithmetic that stops at the largest int instead of wrapping, so a counter stored
/// at 2147483647 (a level, a score) never turns negative on screen or in an event.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount) => Clamp((long)value + amount);

    public static int Multiply(int value, int factor) => Clamp((long)value * factor);

    /// <summary>The whole number a <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>, t clamped to [0, 1].</summary>
    public static int Lerp(int from, int to, float t) => (int)(from + ((long)to - from) * (double)Math.Clamp(t, 0f, 1f));

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
