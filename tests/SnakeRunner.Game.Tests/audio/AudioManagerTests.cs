/*
 * Checks how AudioManager keeps a single instance across scene loads, varies its playbacks and
 * reports sounds it can't play. Make builds a runtime whose audio goes to a recording backend and
 * whose log goes to memory, so the tests read what was played, stopped or warned about instead of
 * hearing it. Assigning a name to play starts an overlapping one-shot, while calling Play starts
 * an ordinary playback.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game;

namespace SnakeRunner.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The clip is short and silent, and it carries the sound's own name so that a recorded
    /// playback can be matched to its sound.
    /// </summary>
    private static Sound MakeSound(string name) => new() { name = name, clip = new AudioClip(name, new float[441], 44100) };

    /// <summary>
    /// The seed fixes the random draws, and the recording backend is in place before a test creates
    /// its manager.
    /// </summary>
    private static (Runtime Runtime, RecordingAudioBackend Audio, MemoryLogSink Log) Make()
    {
        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, Log = new Log(log) });
        var audio = new RecordingAudioBackend();
        runtime.Audio = audio;
        return (runtime, audio, log);
    }

    [Fact]
    public void A_later_manager_hands_over_new_names_only_and_removes_itself()
    {
        var (runtime, audio, _) = Make();
        Sound firstWin = MakeSound(SoundNames.Win);
        runtime.Scenes.Register("A", _ => runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = new[] { firstWin } }));
        // Win is a different Sound object under a name already known, while Jump is new; only Jump
        // may be taken over.
        runtime.Scenes.Register("B", _ => runtime.CreateObject("Audio B").AddComponent(new AudioManager { sounds = new[] { MakeSound(SoundNames.Win), MakeSound(SoundNames.Jump) } }));
        runtime.Scenes.LoadScene("A");
        AudioManager survivor = AudioManager.Of(runtime)!;
        runtime.Scenes.LoadScene("B");
        runtime.Step(1f / 30f);

        Assert.Same(survivor, AudioManager.Of(runtime));
        Assert.False(survivor.IsDestroyed);
        Assert.Same(firstWin, survivor.listSound[SoundNames.Win]);
        Assert.True(survivor.listSound.ContainsKey(SoundNames.Jump));
        Assert.DoesNotContain(runtime.AllRootObjects(), o => o.Name == "Audio B");

        survivor.play = SoundNames.Jump;
        Assert.Equal(SoundNames.Jump, Assert.Single(audio.Played).Clip.Name);
        // Jump came from the second manager, but it has to play through the survivor's object
        // because the other one is gone.
        Assert.Same(survivor.SceneObject, audio.Played[0].Source.SceneObject);
    }

    [Fact]
    public void Every_playback_varies_volume_and_pitch_within_half_the_variance_and_overlaps()
    {
        var (runtime, audio, _) = Make();
        var manager = runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = new[] { MakeSound(SoundNames.Diamond) } });
        for (int i = 0; i < 200; i++)
            manager.play = SoundNames.Diamond;
        Assert.Equal(200, audio.Played.Count);
        Assert.All(audio.Played, p =>
        {
            Assert.True(p.OneShot);
            // The bounds are 5 percent either side of the base values: 0.75 x 0.95 = 0.7125 and
            // 0.75 x 1.05 = 0.7875 for volume, 1 ± 0.05 for pitch.
            Assert.InRange(p.Volume, 0.7125f, 0.7875f);
            Assert.InRange(p.Pitch, 0.95f, 1.05f);
        });
        // The range alone would also pass for a constant volume, so the values must differ as
        // well.
        Assert.True(audio.Played.Select(p => p.Volume).Distinct().Count() > 100);
        Assert.Empty(audio.Stopped);
    }

    [Fact]
    public void Unknown_names_and_disabled_sound_play_nothing()
    {
        var (runtime, audio, log) = Make();
        var manager = runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = new[] { MakeSound(SoundNames.Win) } });
        manager.play = "Nope";
        manager.Play("Nope");
        // The cast picks the Sound overload, which has its own warning; a bare null would fit the
        // string overload too.
        manager.Play((Sound?)null);
        Assert.Equal(new[] { "Sound: Nope not found!", "Sound: Nope not found!", "Sound: null!" }, log.Messages(LogSeverity.Warning));
        manager.soundEnabled = false;
        manager.play = SoundNames.Win;
        manager.Play(SoundNames.Win);
        Assert.Empty(audio.Played);
        manager.soundEnabled = true;
        manager.Play(SoundNames.Win);
        Assert.False(Assert.Single(audio.Played).OneShot);
    }
}
