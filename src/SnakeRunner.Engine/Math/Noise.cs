namespace SnakeRunner.Engine;

/// <summary>Smooth one-dimensional value noise in [-1, 1], the same for the same input.</summary>
public static class Noise
{
    public static float Smooth(float x)
    {
        float i = MathF.Floor(x);
        float f = x - i;
        float u = f * f * (3f - 2f * f);
        return Hash((int)i) * (1f - u) + Hash((int)i + 1) * u;
    }

    private static float Hash(int n)
    {
        uint h = (uint)n * 0x27D4EB2Du;
        h ^= h >> 15;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
