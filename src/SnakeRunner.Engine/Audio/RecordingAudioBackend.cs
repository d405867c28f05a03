namespace SnakeRunner.Engine;

/// <summary>Remembers every playback and stop, so tests can check what the game played.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayback> _played = new();
    private readonly List<AudioSource> _stopped = new();

    public IReadOnlyList<AudioPlayback> Played => _played;

    public IReadOnlyList<AudioSource> Stopped => _stopped;

    public void Play(in AudioPlayback playback) => _played.Add(playback);

    public void Stop(AudioSource source) => _stopped.Add(source);

    public void Clear()
    {
        _played.Clear();
        _stopped.Clear();
    }
}
