using Raylib_cs;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Plays the game's audio through raylib. Each clip is uploaded once; one-shots play on a small pool
/// of aliases of it so they overlap, and each source keeps one alias of its own that a new play
/// restarts and that loops while the source loops.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one clip may sound at once before the oldest is cut off.</summary>
    private const int MaxOverlap = 8;

    private readonly Log _log;
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioClip, List<Sound>> _oneShots = new();
    private readonly Dictionary<AudioSource, OwnPlayback> _own = new();
    private readonly List<AudioSource> _finished = new();

    private RaylibAudioBackend(Log log) => _log = log;

    /// <summary>Opens the audio device, or returns null (with a log line) when the machine has none.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        if (OperatingSystem.IsLinux())
            AlsaErrors.Install(log);
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
            return new RaylibAudioBackend(log);
        log.Warning("No audio device could be opened; the game plays without sound.");
        return null;
    }

    public void Play(in AudioPlayback playback)
    {
        if (!TryUpload(playback.Clip, out Sound clip))
            return;
        Sound voice;
        if (playback.OneShot)
        {
            voice = NextOneShotVoice(playback.Clip, clip);
        }
        else
        {
            if (_own.TryGetValue(playback.Source, out OwnPlayback own) && own.Clip == playback.Clip)
            {
                voice = own.Voice;
                Raylib.StopSound(voice);
            }
            else
            {
                if (own.Clip is not null)
                    Raylib.UnloadSoundAlias(own.Voice);
                voice = Raylib.LoadSoundAlias(clip);
            }
            _own[playback.Source] = new OwnPlayback(playback.Clip, voice, playback.Loop);
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(playback.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Max(playback.Pitch, 0.01f));
        Raylib.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (_own.TryGetValue(source, out OwnPlayback own))
            Raylib.StopSound(own.Voice);
    }

    /// <summary>Called once a frame: restarts looping sources and lets go of destroyed ones.</summary>
    public void Update()
    {
        foreach ((AudioSource source, OwnPlayback own) in _own)
        {
            if (source.IsDestroyed)
                _finished.Add(source);
            else if (own.Loop && source.IsPlaying && !Raylib.IsSoundPlaying(own.Voice))
                Raylib.PlaySound(own.Voice);
        }
        foreach (AudioSource source in _finished)
        {
            Raylib.StopSound(_own[source].Voice);
            Raylib.UnloadSoundAlias(_own[source].Voice);
            _own.Remove(source);
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (OwnPlayback own in _own.Values)
            Raylib.UnloadSoundAlias(own.Voice);
        foreach (List<Sound> voices in _oneShots.Values)
        {
            foreach (Sound voice in voices)
                Raylib.UnloadSoundAlias(voice);
        }
        foreach (Sound clip in _clips.Values)
            Raylib.UnloadSound(clip);
        _own.Clear();
        _oneShots.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound NextOneShotVoice(AudioClip clip, Sound uploaded)
    {
        if (!_oneShots.TryGetValue(clip, out List<Sound>? voices))
            _oneShots[clip] = voices = new List<Sound>(2);
        foreach (Sound voice in voices)
        {
            if (!Raylib.IsSoundPlaying(voice))
                return voice;
        }
        if (voices.Count < MaxOverlap)
        {
            Sound added = Raylib.LoadSoundAlias(uploaded);
            voices.Add(added);
            return added;
        }
        // All copies are busy: the oldest started gives way.
        Sound oldest = voices[0];
        voices.RemoveAt(0);
        voices.Add(oldest);
        Raylib.StopSound(oldest);
        return oldest;
    }

    private bool TryUpload(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound))
            return true;
        if (clip.Samples.Length == 0)
        {
            _log.Warning($"Audio clip '{clip.Name}' has no samples; nothing to play.");
            return false;
        }
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer, so the managed array may go afterwards.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Audio clip '{clip.Name}' could not be loaded by the audio device.");
            return false;
        }
        _clips[clip] = sound;
        return true;
    }

    private readonly record struct OwnPlayback(AudioClip? Clip, Sound Voice, bool Loop);
}
