namespace SnakeRunner.Engine;

/// <summary>
/// Where sources send their sound: the window host plays it, tests record it, headless runs drop it.
/// A one-shot overlaps whatever the source plays; a plain play replaces the source's own playback.
/// </summary>
public interface IAudioBackend
{
    void Play(in AudioPlayback playback);

    /// <summary>Stops the source's own (non one-shot) playback.</summary>
    void Stop(AudioSource source);
}
