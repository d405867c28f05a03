using SnakeRunner.Engine;

namespace SnakeRunner.Game.Audio;

/// <summary>
/// Plays the game's sound effects by name. One manager per runtime survives scene changes; a
/// manager brought by a later scene hands its sounds to the survivor and removes its own object.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public string? mixerGroup;
    public Sound[] sounds = Array.Empty<Sound>();
    public bool soundEnabled = true;

    /// <summary>The preference that keeps the player's sound setting: 1 on, 0 off.</summary>
    public const string SoundKey = "sound";

    /// <summary>Every sound registered with the survivor, by name; the first registration of a name wins.</summary>
    public Dictionary<string, Sound> listSound = new();

    /// <summary>The runtime's surviving manager, or none when no scene brought one.</summary>
    public static AudioManager? Of(Runtime runtime) => runtime.Services.Get<AudioManager>();

    /// <summary>Plays the registered sound of that name, or warns when there is none.</summary>
    public string play
    {
        set
        {
            if (listSound.TryGetValue(value, out Sound? s))
                Play(s);
            else
                Log.Warning("Sound: " + value + " not found!");
        }
    }

    public void Play(Sound? s)
    {
        if (!soundEnabled)
            return;
        if (s is null)
        {
            Log.Warning("Sound: null!");
            return;
        }
        if (s.source is null)
        {
            Log.Warning("Sound: " + s.name + " not found!");
            return;
        }
        if (!IsPlayable(s))
            return;
        Vary(s);
        s.source.PlayOneShot(s.clip);
    }

    /// <summary>Turns the game's sound on or off and keeps the choice for the next start.</summary>
    public void SetSound(bool on)
    {
        soundEnabled = on;
        Runtime.Prefs.SetInt(SoundKey, on ? 1 : 0);
    }

    /// <summary>Plays one of this manager's own sounds by name, restarting its source.</summary>
    public void Play(string sound)
    {
        if (!soundEnabled)
            return;
        Sound? s = Array.Find(sounds, x => x.name == sound);
        if (s?.source is null)
        {
            Log.Warning("Sound: " + sound + " not found!");
            return;
        }
        if (!IsPlayable(s))
            return;
        Vary(s);
        s.source.Play();
    }

    protected override void Awake()
    {
        if (Of(Runtime) is { } survivor)
        {
            survivor.Register(this);
            Destroy(SceneObject);
            return;
        }
        Runtime.Services.Set(this);
        if (Runtime.Prefs.HasKey(SoundKey))
            soundEnabled = Runtime.Prefs.GetInt(SoundKey, 1) == 1;
        listSound = new Dictionary<string, Sound>(sounds.Length);
        Runtime.DontDestroyOnLoad(SceneObject);
        Register(this);
    }

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    private void Register(AudioManager from)
    {
        foreach (Sound s in from.sounds)
        {
            if (listSound.ContainsKey(s.name))
                continue;
            // A broken clip is reported once here, not on every play, and the sound stays silent.
            if (!IsPlayable(s))
                Log.Warning($"Sound '{s.name}' has {(s.clip is null ? "no clip" : "a clip without samples")}; it stays silent.");
            s.source = SceneObject.AddComponent(new AudioSource
            {
                Clip = s.clip,
                Loop = s.loop,
                Volume = s.volume,
                Pitch = s.pitch,
                OutputGroup = from.mixerGroup,
            });
            listSound.Add(s.name, s);
        }
    }

    private static bool IsPlayable(Sound s) => s.clip is { Samples.Length: > 0 };

    private void Vary(Sound s)
    {
        float r1 = Random.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f);
        float r2 = Random.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f);
        s.source!.Volume = s.volume * (1f + r1);
        s.source.Pitch = s.pitch * (1f + r2);
    }
}
