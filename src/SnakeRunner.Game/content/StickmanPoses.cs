using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Content;

/// <summary>
/// The stickman's procedural poses, sampled every frame for every member: big, clear movements that
/// read from a camera behind and above. They compute directions and allocate nothing.
/// </summary>
public static class StickmanPoses
{
    public const float RunCycle = 0.5f;
    public const float JumpCycle = 0.6f;
    public const float LandLength = 0.35f;
    public const float DanceCycle = 0.8f;
    public const float IdleCycle = 2f;
    public const float BigLength = 0.3f;
    public const float BigScale = 1.75f;

    private const float Deg = Mathf.Deg2Rad;

    /// <summary>Arms hang slightly out, the body breathes.</summary>
    public static void Idle(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        float breath = MathF.Sin(MathF.Tau * t / IdleCycle);
        rig.Body(0.01f * breath, 0f, 0f);
        StickmanRig.Aim(rig.armLeft, new Vector3(-0.25f - 0.03f * breath, -1f, 0f));
        StickmanRig.Aim(rig.armRight, new Vector3(0.25f + 0.03f * breath, -1f, 0f));
        StickmanRig.Aim(rig.legLeft, new Vector3(-0.08f, -1f, 0f));
        StickmanRig.Aim(rig.legRight, new Vector3(0.08f, -1f, 0f));
    }

    /// <summary>Legs swing 35 degrees each way, arms against them, the body leans in and bounces on every step.</summary>
    public static void Run(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        // Every member runs this every frame: the mirrored limbs share one sine and cosine each.
        (float s, float c) = MathF.SinCos(MathF.Tau * t / RunCycle);
        rig.Body(0.05f * MathF.Abs(c), RunLean, 6f * s);
        (float legSin, float legCos) = MathF.SinCos(35f * s * Deg);
        (float armSin, float armCos) = MathF.SinCos(50f * s * Deg);
        StickmanRig.Aim(rig.legLeft, new Vector3(-0.05f, -legCos, legSin));
        StickmanRig.Aim(rig.legRight, new Vector3(0.05f, -legCos, -legSin));
        StickmanRig.Aim(rig.armLeft, new Vector3(-0.3f, -armCos, -armSin));
        StickmanRig.Aim(rig.armRight, new Vector3(0.3f, -armCos, armSin));
    }

    private static readonly Quaternion RunLean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * Deg);

    /// <summary>Arms thrown up in a V and waving a little, legs split as in a leap.</summary>
    public static void Jump(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        float wave = MathF.Sin(MathF.Tau * t / JumpCycle);
        rig.Body(0.05f, -5f, 0f);
        StickmanRig.Aim(rig.armLeft, new Vector3(-0.55f - 0.15f * wave, 0.85f, 0.1f));
        StickmanRig.Aim(rig.armRight, new Vector3(0.55f - 0.15f * wave, 0.85f, 0.1f));
        StickmanRig.Aim(rig.legLeft, Swing(-0.1f, 30f));
        StickmanRig.Aim(rig.legRight, Swing(0.1f, -25f));
    }

    /// <summary>A crouch that gives way and comes back up, arms out for balance.</summary>
    public static void Land(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        float k = MathF.Sin(MathF.PI * Mathf.Clamp01(t / LandLength));
        rig.Body(-0.12f * k, 20f * k, 0f);
        StickmanRig.Aim(rig.armLeft, new Vector3(-0.3f - 0.5f * k, -1f + 0.6f * k, 0.5f * k));
        StickmanRig.Aim(rig.armRight, new Vector3(0.3f + 0.5f * k, -1f + 0.6f * k, 0.5f * k));
        StickmanRig.Aim(rig.legLeft, new Vector3(-0.1f - 0.25f * k, -1f, 0f));
        StickmanRig.Aim(rig.legRight, new Vector3(0.1f + 0.25f * k, -1f, 0f));
    }

    /// <summary>Hips sway and twist, both arms wave overhead from side to side, and the figure hops on the beat.</summary>
    public static void Dance(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        float phase = MathF.Tau * t / DanceCycle;
        float s = MathF.Sin(phase);
        rig.Body(0.08f * MathF.Abs(MathF.Sin(2f * phase)), 0f, 25f * s, 0.06f * s);
        StickmanRig.Aim(rig.armLeft, new Vector3(-0.45f + 0.4f * s, 0.9f, 0f));
        StickmanRig.Aim(rig.armRight, new Vector3(0.45f + 0.4f * s, 0.9f, 0f));
        StickmanRig.Aim(rig.legLeft, new Vector3(-0.2f - 0.1f * s, -1f, 0f));
        StickmanRig.Aim(rig.legRight, new Vector3(0.2f - 0.1f * s, -1f, 0f));
    }

    /// <summary>The head member grows to its enlarged size with a small overshoot and stays there.</summary>
    public static void Big(SceneObject figure, float t)
    {
        if (figure.GetComponent<StickmanRig>() is not { } rig)
            return;
        float x = Mathf.Clamp01(t / BigLength);
        // An ease-out-back curve: past 1 shortly before the end, exactly 1 at the end.
        const float back = 1.70158f;
        float y = 1f + (back + 1f) * MathF.Pow(x - 1f, 3f) + back * MathF.Pow(x - 1f, 2f);
        float scale = 1f + (BigScale - 1f) * y;
        rig.figure.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>A limb direction swung forward by <paramref name="degrees"/> (negative: backward), spread sideways.</summary>
    private static Vector3 Swing(float side, float degrees) =>
        new(side, -MathF.Cos(degrees * Deg), MathF.Sin(degrees * Deg));
}
