/*
 * Checks the synthesised effects at two levels: the raw samples from GameSounds.Create, and
 * playback by name through an AudioManager. The sample tests read the clips directly and need no
 * runtime. The playback test gives the same kind of array to a manager whose audio goes to a
 * recording backend, then compares the recorded clip names with GameSounds.Names, order included.
 */
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>The synthesised effects: one per name the game plays, short, within full scale, and all different.</summary>
public class SoundTests
{
    [Fact]
    public void Every_sound_the_game_plays_is_a_short_audible_clip_within_full_scale()
    {
        Sound[] sounds = GameSounds.Create();

        Assert.Equal(new[] { "AddStickman", "HitWall", "WallExplode", "HitBlock", "Diamond", "Win", "Jump" }, sounds.Select(s => s.name));
        Assert.All(sounds, s =>
        {
            AudioClip clip = s.clip!;
            Assert.Equal(s.name, clip.Name);
            Assert.InRange(clip.Length, 0.05f, 1.5f);
            Assert.All(clip.Samples, x => Assert.InRange(x, -1f, 1f));
            // Peak level, not loudness: a single sample beyond 0.5 in either direction is enough
            // to pass.
            Assert.True(clip.Samples.Max(MathF.Abs) > 0.5f, $"{s.name} is nearly silent");
            // Ends in silence, so it never clicks when cut.
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{s.name} ends at {clip.Samples[^1]}");
        });
    }

    [Fact]
    public void No_two_sounds_are_alike()
    {
        Sound[] sounds = GameSounds.Create();
        for (int i = 0; i < sounds.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a clip with itself; seven sounds
            // make 21 pairs.
            for (int j = i + 1; j < sounds.Length; j++)
            {
                float[] a = sounds[i].clip!.Samples, b = sounds[j].clip!.Samples;
                Assert.True(Distance(a, b) > 0.1f, $"{sounds[i].name} sounds like {sounds[j].name}");
            }
        }
    }

    [Fact]
    public void Registered_with_a_manager_each_name_plays_its_own_clip()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        var backend = new RecordingAudioBackend();
        runtime.Audio = backend;
        Sound[] sounds = GameSounds.Create();
        AudioManager manager = runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = sounds });
        foreach (string name in GameSounds.Names)
            manager.play = name;

        Assert.Equal(GameSounds.Names, backend.Played.Select(p => p.Clip.Name));
    }

    /// <summary>Root-mean-square difference over the longer clip, the shorter one padded with silence.</summary>
    private static float Distance(float[] a, float[] b)
    {
        // Dividing by the longer length makes extra tail count as difference: {1, 1} against {1}
        // gives sqrt(1 / 2), about 0.71. Two empty clips would give NaN, which fails the caller's
        // comparison.
        int n = Math.Max(a.Length, b.Length);
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            float d = (i < a.Length ? a[i] : 0f) - (i < b.Length ? b[i] : 0f);
            sum += d * d;
        }
        return (float)Math.Sqrt(sum / n);
    }
}
