namespace SnakeRunner.Engine;

/// <summary>Plays clips on its object: its own clip (looped or not) and overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private float _startedAt = float.NegativeInfinity;
    private float _playingPitch = 1f;
    private bool _playing;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>The mixer group the sound goes out through.</summary>
    public string? OutputGroup { get; set; }

    /// <summary>Whether the source's own clip is still sounding (one-shots do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null)
                return false;
            if (Loop)
                return true;
            float elapsed = Runtime.Time.UnscaledTime - _startedAt;
            return elapsed < Clip.Length / MathF.Max(MathF.Abs(_playingPitch), 1e-3f);
        }
    }

    /// <summary>Starts the source's clip from the beginning, cutting off its previous playback.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Runtime.Log.Warning($"Audio source on '{Name}' has no clip to play.");
            return;
        }
        Runtime.Audio.Stop(this);
        _playing = true;
        _startedAt = Runtime.Time.UnscaledTime;
        _playingPitch = Pitch;
        if (!Mute)
            Runtime.Audio.Play(new AudioPlayback(this, Clip, Volume * Runtime.Mix.For(OutputGroup), Pitch, Loop, OneShot: false, OutputGroup));
    }

    /// <summary>Plays a clip once over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Runtime.Log.Warning($"Audio source on '{Name}' was asked to play a missing clip.");
            return;
        }
        if (!Mute)
            Runtime.Audio.Play(new AudioPlayback(this, clip, Volume * volumeScale * Runtime.Mix.For(OutputGroup), Pitch, Loop: false, OneShot: true, OutputGroup));
    }

    public void Stop()
    {
        if (!_playing)
            return;
        _playing = false;
        Runtime.Audio.Stop(this);
    }
}
