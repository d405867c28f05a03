namespace SnakeRunner.Engine;

/// <summary>Plays nothing: the backend of headless runs.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public void Play(in AudioPlayback playback) { }

    public void Stop(AudioSource source) { }
}
