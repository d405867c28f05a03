using System.Numerics;

namespace SnakeRunner.Testing;

/// <summary>Asserts that two values are at most a tolerance apart, saying by how much they were off.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance, string? what = null)
    {
        float error = (expected - actual).Length();
        Assert.True(error <= tolerance, $"{what} expected {expected}, got {actual} (off by {error})");
    }

    public static void Equal(double expected, double actual, double tolerance, string? what = null) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what} expected {expected}, got {actual}");
}
