using SnakeRunner.Engine;

namespace SnakeRunner.Game.Audio;

/// <summary>One sound effect as the designers set it up, and the source it plays on once registered.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 0.75f;
    public float volumeVariance = 0.1f;
    public float pitch = 1f;
    public float pitchVariance = 0.1f;
    public bool loop;
    public string? mixerGroup;
    public AudioSource? source;
}
