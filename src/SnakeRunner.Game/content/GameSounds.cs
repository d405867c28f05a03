using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;

namespace SnakeRunner.Game.Content;

/// <summary>The seven sound effects the game plays, synthesised, as records ready for an <see cref="AudioManager"/>.</summary>
public static class GameSounds
{
    public static readonly string[] Names = [SoundNames.AddStickman, SoundNames.HitWall, SoundNames.WallExplode, SoundNames.HitBlock, SoundNames.Diamond, SoundNames.Win, SoundNames.Jump];

    /// <summary>Fresh records every call: registering a record gives it a source, which belongs to one manager.</summary>
    public static Sound[] Create() =>
    [
        Record(SoundNames.AddStickman, AddStickman(), 0.6f),
        Record(SoundNames.HitWall, HitWall(), 0.8f),
        Record(SoundNames.WallExplode, WallExplode(), 0.8f),
        Record(SoundNames.HitBlock, HitBlock(), 0.85f),
        Record(SoundNames.Diamond, Diamond(), 0.6f),
        Record(SoundNames.Win, Win(), 0.75f, pitchVariance: 0f),
        Record(SoundNames.Jump, Jump(), 0.6f),
    ];

    /// <summary>A bright upward "bloop" with an octave on top.</summary>
    public static float[] AddStickman() => new SoundSynth(0.16f)
        .Tone(0f, 0.14f, 520f, 1100f, 1f)
        .Tone(0f, 0.12f, 1040f, 2200f, 0.25f)
        .Build();

    /// <summary>A dull thud: a falling low tone and a short knock of noise.</summary>
    public static float[] HitWall() => new SoundSynth(0.22f)
        .Tone(0f, 0.2f, 180f, 70f, 1f, squareness: 0.3f)
        .Noise(0f, 0.06f, 0.6f, 0.5f, 0.1f)
        .Build();

    /// <summary>A crumbling blast: a long noise burst that darkens, over a low rumble.</summary>
    public static float[] WallExplode() => new SoundSynth(0.65f)
        .Noise(0f, 0.6f, 1f, 0.8f, 0.03f)
        .Tone(0f, 0.5f, 90f, 40f, 0.7f)
        .Noise(0.08f, 0.3f, 0.4f, 0.4f, 0.05f)
        .Build();

    /// <summary>A harsh buzz sliding down, the sound of losing.</summary>
    public static float[] HitBlock() => new SoundSynth(0.45f)
        .Tone(0f, 0.42f, 240f, 70f, 1f, squareness: 1f)
        .Tone(0f, 0.42f, 252f, 74f, 0.5f, squareness: 1f)
        .Noise(0f, 0.1f, 0.5f)
        .Build();

    /// <summary>Two glassy bell notes, a fifth apart.</summary>
    public static float[] Diamond() => new SoundSynth(0.4f)
        .Tone(0f, 0.25f, 1318.5f, 1318.5f, 1f, 0.002f)
        .Tone(0f, 0.25f, 2637f, 2637f, 0.3f, 0.002f)
        .Tone(0.08f, 0.3f, 1975.5f, 1975.5f, 0.9f, 0.002f)
        .Tone(0.08f, 0.3f, 3951f, 3951f, 0.25f, 0.002f)
        .Build();

    /// <summary>A rising major arpeggio that rings out on the top note.</summary>
    public static float[] Win() => new SoundSynth(1.1f)
        .Tone(0f, 0.3f, 523.25f, 523.25f, 0.8f, squareness: 0.2f)
        .Tone(0.12f, 0.3f, 659.25f, 659.25f, 0.8f, squareness: 0.2f)
        .Tone(0.24f, 0.3f, 783.99f, 783.99f, 0.8f, squareness: 0.2f)
        .Tone(0.36f, 0.7f, 1046.5f, 1046.5f, 1f, squareness: 0.2f)
        .Tone(0.36f, 0.7f, 1318.5f, 1318.5f, 0.35f)
        .Build();

    /// <summary>A springy upward swoop with a breath of air.</summary>
    public static float[] Jump() => new SoundSynth(0.32f)
        .Tone(0f, 0.3f, 260f, 780f, 1f, 0.01f)
        .Noise(0f, 0.25f, 0.25f, 0.2f, 0.6f, 0.05f)
        .Build();

    private static Sound Record(string name, float[] samples, float volume, float pitchVariance = 0.1f) => new()
    {
        name = name,
        clip = new AudioClip(name, samples, SoundSynth.SampleRate),
        volume = volume,
        pitchVariance = pitchVariance,
    };
}
