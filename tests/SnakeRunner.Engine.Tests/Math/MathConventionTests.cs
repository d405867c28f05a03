/*
 * Fixes the conventions of the maths helpers: rotation order and handedness, Euler angles,
 * headings, interpolation, rounding, seeded random numbers, colour parsing and animation curves.
 * Most tests compare a helper with a result worked out by hand; the heading tests compare it with
 * a longer route through other helpers. Rotations are compared as rotations, because different
 * angles or quaternion signs can stand for the same turn, except where the sign itself matters.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class MathConventionTests
{
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    // Expected images are worked out by hand from z-then-x-then-y with the left-handed sense
    // (+y turns +z towards +x, +x turns +z towards -y, +z turns +x towards +y).
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)] // x before y: right stays, then turns to -z
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)] // z before y: right goes up, and up stays up
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)] // z before x: right goes up, then x tips up to +z
    public void Euler_applies_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // Order shows in the result: Euler(90, 90, 0) tips +z down to -y, which the yaw then
        // leaves alone. With yaw first, +z would go to +x and stay there.
        Near.Equal(new Vector3(ex, ey, ez), Rotation.Euler(x, y, z).Rotate(new Vector3(vx, vy, vz)), 1e-5f);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(-30, 0, 0)]
    [InlineData(89.5f, 10, 20)]
    [InlineData(90, 30, 0)]
    public void ToEuler_gives_back_the_same_rotation_in_0_to_360(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 e = Rotation.ToEuler(q);
        // The angles are turned back into a rotation before comparing, since at a pitch of 90 yaw
        // and roll act about the same axis and many triples describe one turn.
        SameRotation(q, Rotation.Euler(e));
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void ToEuler_returns_in_range_angles_unchanged()
    {
        // (30, 45, 60) and (150, 225, 240) are the same rotation and both lie in range, so this
        // fixes which of the two is returned. Negative angles wrap: -30 comes back as 330.
        Near.Equal(new Vector3(30, 45, 60), Rotation.ToEuler(Rotation.Euler(30, 45, 60)), 1e-3f);
        Near.Equal(new Vector3(330, 0, 0), Rotation.ToEuler(Rotation.Euler(-30, 0, 0)), 1e-3f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> LookCases => new()
    {
        { new Vector3(1, 0, 0), Vector3.UnitY, new Vector3(0, 90, 0) },
        { new Vector3(0, 0, -1), Vector3.UnitY, new Vector3(0, 180, 0) },
        { new Vector3(0, 0, 1), Vector3.UnitX, new Vector3(0, 0, -90) },
        { new Vector3(0, 0, 1), new Vector3(1, 1, 0), new Vector3(0, 0, -45) }, // up only as close as possible
        { new Vector3(0, -1, 1), Vector3.UnitY, new Vector3(45, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_puts_z_on_forward_and_y_nearest_up(Vector3 forward, Vector3 up, Vector3 expectedEuler)
    {
        Quaternion q = Rotation.LookRotation(forward, up);
        SameRotation(Rotation.Euler(expectedEuler), q);
        // Rotating +z directly checks the result without going through the Euler helpers. The
        // input need not have unit length, so it is normalized for the comparison.
        Near.Equal(Vector3.Normalize(forward), q.Rotate(Vector3.UnitZ), 1e-5f);
    }

    // Headings all round the compass, just either side of the wrap at 0/360 and of the half-turn,
    // tipped up and down, and close enough to vertical for the Euler read-back's gimbal branch.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(-1e-4f, 0f, 1f)]
    [InlineData(1e-4f, 0f, -1f)]
    [InlineData(-1e-4f, 0f, -1f)]
    [InlineData(0.3f, 0.9f, -0.2f)]
    [InlineData(-2f, -5f, 0.7f)]
    [InlineData(1e-3f, 1f, 0f)]
    [InlineData(2e-3f, -1f, -2e-3f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Heading_is_the_upright_part_of_the_look_rotation(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        // The reference route builds the full look rotation, reads its yaw and drops pitch and
        // roll. Heading must agree with it even for the vertical and the zero vector, where no
        // horizontal direction exists.
        Quaternion slow = Rotation.Euler(0f, Rotation.ToEuler(Rotation.LookRotation(forward, Vector3.UnitY)).Y, 0f);
        Quaternion fast = Rotation.Heading(forward);
        // Same rotation, and the same sign, so blends between headings go the same way as before.
        Assert.True(Quaternion.Dot(slow, fast) > 0.999999f, $"expected {slow}, got {fast}");
        // The comparison is exact: a heading turns about y alone, and any leftover in x or z would
        // tilt whatever uses it.
        Assert.Equal(0f, fast.X);
        Assert.Equal(0f, fast.Z);
    }

    [Fact]
    public void Heading_matches_the_look_rotation_all_round_the_compass()
    {
        for (int degrees = 0; degrees < 360; degrees += 7)
        {
            float a = degrees * Mathf.Deg2Rad;
            // Yaw is measured from +z towards +x, hence sine in x and cosine in z. The constant
            // 0.2 of height and the length of about 3 must not influence the heading.
            var forward = new Vector3(MathF.Sin(a), 0.2f, MathF.Cos(a)) * 3f;
            Quaternion slow = Rotation.Euler(0f, Rotation.ToEuler(Rotation.LookRotation(forward, Vector3.UnitY)).Y, 0f);
            Assert.True(Quaternion.Dot(slow, Rotation.Heading(forward)) > 0.999999f, $"at {degrees} degrees: expected {slow}, got {Rotation.Heading(forward)}");
        }
    }

    /// <summary>
    /// Zero has no direction and normalizing it would yield NaN, so identity is the agreed answer.
    /// </summary>
    [Fact]
    public void LookRotation_of_zero_forward_is_identity() =>
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));

    [Fact]
    public void Composition_applies_the_right_operand_first()
    {
        Quaternion yaw = Rotation.Euler(0, 90, 0), pitch = Rotation.Euler(90, 0, 0);
        // Pitch acts first and takes +z to -y, which lies on the yaw axis and stays. In the
        // swapped product yaw takes +z to +x, which pitch leaves alone.
        Near.Equal(new Vector3(0, -1, 0), (yaw * pitch).Rotate(Vector3.UnitZ), 1e-5f);
        Near.Equal(new Vector3(1, 0, 0), (pitch * yaw).Rotate(Vector3.UnitZ), 1e-5f);
    }

    /// <summary>
    /// Ties go to the even neighbour, so 1.5 and 2.5 both give 2; 2.6 is no tie and goes to the
    /// nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_rounds_half_to_even(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Fact]
    public void Slerp_turns_along_the_arc_and_blends_length()
    {
        // Lengths 1 and 2 blend to 1.5 while the direction stops at 45 degrees, halfway along the
        // arc.
        Near.Equal(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) * 1.5f, VectorMath.Slerp(Vector3.UnitX, Vector3.UnitZ * 2f, 0.5f), 1e-5f);
        SameRotation(Rotation.Euler(0, 45, 0), Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 0.5f));
        // A factor of 3 is clamped to 1, so the turn ends at the target instead of running past
        // it.
        SameRotation(Rotation.Euler(0, 90, 0), Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 3f));
    }

    /// <summary>
    /// The range may run backwards: (2.5 - 10) / (0 - 10) = 0.75. For equal ends the result is 0,
    /// where a plain division would be 0 / 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 20f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerp_is_clamped_and_safe_on_empty_range(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, v), 5);

    [Fact]
    public void MoveTowards_never_overshoots()
    {
        Assert.Equal(1f, Mathf.MoveTowards(0f, 1f, 5f));
        Assert.Equal(0.25f, Mathf.MoveTowards(0f, 1f, 0.25f));
        Near.Equal(new Vector3(0, 0, 2), VectorMath.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f), 1e-5f);
    }

    [Fact]
    public void Same_seed_replays_the_same_numbers_and_integer_maximum_is_excluded()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(a.Range(-5f, 5f), b.Range(-5f, 5f));
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            seen.Add(n);
            float f = a.Range(2f, 4f);
            // The discarded draw keeps both sources in step; without it the next pass would
            // compare different positions of the sequence.
            b.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        // An empty integer range returns its minimum, although the maximum is otherwise excluded.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("white", 1f, 1f, 1f, 1f)]
    public void Html_colours_parse(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHtml(text, out Color c));
        // Without alpha digits the colour is opaque. In the short form each digit stands for a
        // doubled one, so F means FF.
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("nope")]
    public void Bad_html_colours_are_refused(string text) => Assert.False(Color.TryParseHtml(text, out _));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.15625f)] // Hermite with flat tangents: 3t^2 - 2t^3
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Curve_with_flat_tangents_eases_and_holds_outside_keys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Curve_uses_each_keys_tangents_scaled_by_segment_length()
    {
        // On [0, 2] with value 0 -> 0 and slopes 1 out, -1 in: p(t) = 2 * (h10 - h11) at u = t / 2.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        float u = 0.5f;
        float h10 = u * u * u - 2 * u * u + u, h11 = u * u * u - u * u;
        // At u = 0.5 h10 is 0.125 and h11 is -0.125, so the value is 0.25 + 0.25 = 0.5. Leaving
        // out the segment length of 2 would give half of that.
        Assert.Equal(2f * h10 * 1f + 2f * h11 * -1f, curve.Evaluate(1f), 5);
        Assert.Equal(0.5f, AnimationCurve.Linear(0f, 0f, 2f, 1f).Evaluate(1f), 5);
    }
}
