using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Content;

/// <summary>The "HitBlock" clip of breakable objects: their pieces tremble harder and harder before they fall apart.</summary>
public static class BreakShake
{
    private const float Amplitude = 0.08f;
    private const float Frequency = 28f;

    public static void Shake(SceneObject breakable, float t)
    {
        if (breakable.GetComponent<DoubleCherry>()?.normalPieces is not { } pieces)
            return;
        float strength = Amplitude * MathF.Min(1f, t * 2f);
        pieces.LocalPosition = PiecesRest(pieces) + new Vector3(
            strength * MathF.Sin(t * Frequency * MathF.Tau),
            0f,
            strength * MathF.Cos(t * Frequency * 0.73f * MathF.Tau));
    }

    /// <summary>The pieces' rest height: the shake only moves them sideways.</summary>
    private static Vector3 PiecesRest(Transform pieces) => new(0f, pieces.LocalPosition.Y, 0f);
}
