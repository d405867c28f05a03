namespace SnakeRunner.Engine;

/// <summary>
/// The player's volumes, 0 to 1: the master volume over everything, and one each for the effects and
/// for the music (sources whose mixer group is <see cref="MusicGroup"/>). A source's sound starts at
/// its own volume times these.
/// </summary>
public sealed class AudioMix
{
    public const string MusicGroup = "Music";

    private float _master = 1f, _effects = 1f, _music = 1f;

    public float Master { get => _master; set => _master = Math.Clamp(value, 0f, 1f); }

    public float Effects { get => _effects; set => _effects = Math.Clamp(value, 0f, 1f); }

    public float Music { get => _music; set => _music = Math.Clamp(value, 0f, 1f); }

    /// <summary>What a sound of the group is scaled by.</summary>
    public float For(string? group) => _master * (group == MusicGroup ? _music : _effects);
}
