namespace SnakeRunner.Engine;

/// <summary>
/// A named clip of a given length. The pose it gives at a time comes from its sampler, which the
/// content supplies (a tween of transforms, a flash of an image...).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<SceneObject, float>? sample = null, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Sample = sample;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Puts the object in the clip's pose at a time in seconds.</summary>
    public Action<SceneObject, float>? Sample { get; }

    public override string ToString() => Name;
}
