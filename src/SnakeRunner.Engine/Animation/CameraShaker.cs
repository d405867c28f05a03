using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>
/// Shakes its object (a camera) with smooth noise: each shake rises over its fade-in, then dies
/// away over its fade-out. The offset is applied on top of wherever the object was put this frame.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    // A row of walls taken member by member starts a shake every few frames, each lasting about a
    // second; room for that many from the start keeps such a run from growing the list mid-play.
    private readonly List<Shake> _shakes = new(64);
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;

    /// <summary>How far a magnitude-1 shake moves the object, per axis, in units.</summary>
    public Vector3 PositionInfluence { get; set; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>How far a magnitude-1 shake turns the object, per axis, in degrees.</summary>
    public Vector3 RotationInfluence { get; set; } = new(1f, 1f, 1f);

    public int ActiveShakes => _shakes.Count;

    /// <summary>The settings of the shakes still running, oldest first, as they were started.</summary>
    public IEnumerable<(float Magnitude, float Roughness, float FadeIn, float FadeOut)> Running =>
        _shakes.Select(s => (s.Magnitude, s.Roughness, s.FadeIn, s.FadeOut));

    /// <summary>Starts a shake: strength, noise speed, seconds to reach full strength and to fade away.</summary>
    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        // Drawn either way, so turning the shake off leaves every later draw of the game as it was.
        float seed = Random.Range(0f, 1000f);
        if (Runtime.Motion.CameraShake)
            _shakes.Add(new Shake(magnitude, roughness, fadeInTime, fadeOutTime, seed));
    }

    protected override void LateUpdate()
    {
        // Take back last frame's offset unless something else has placed the object since.
        Transform.LocalPosition -= _appliedPosition;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.Inverse(_appliedRotation);
        Vector3 position = Vector3.Zero, euler = Vector3.Zero;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            Shake s = _shakes[i];
            s.Age += Time.DeltaTime;
            float amount = s.Amount();
            if (amount <= 0f && s.Age > s.FadeIn)
            {
                _shakes.RemoveAt(i);
                continue;
            }
            _shakes[i] = s;
            float t = s.Seed + s.Age * s.Roughness;
            var noise = new Vector3(Noise.Smooth(t), Noise.Smooth(t + 31.7f), Noise.Smooth(t + 77.3f));
            position += noise * PositionInfluence * amount;
            euler += noise * RotationInfluence * amount;
        }
        _appliedPosition = position;
        _appliedRotation = Rotation.Euler(euler);
        Transform.LocalPosition += position;
        Transform.LocalRotation = Transform.LocalRotation * _appliedRotation;
    }

    private struct Shake(float magnitude, float roughness, float fadeIn, float fadeOut, float seed)
    {
        public readonly float Magnitude = magnitude, Roughness = roughness, FadeIn = fadeIn, FadeOut = fadeOut, Seed = seed;
        public float Age;

        public readonly float Amount()
        {
            if (Age < FadeIn)
                return Magnitude * (FadeIn > 0f ? Age / FadeIn : 1f);
            float outT = FadeOut > 0f ? (Age - FadeIn) / FadeOut : 1f;
            return Magnitude * MathF.Max(0f, 1f - outT);
        }
    }
}
