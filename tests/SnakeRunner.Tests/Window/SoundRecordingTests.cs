using System.Diagnostics;
using System.Globalization;
using SnakeRunner.Cli;
using Xunit.Abstractions;

namespace SnakeRunner.Tests.Window;

/// <summary>
/// The real game in a window, playing into a virtual audio device that the test records: the
/// recording must hold sound at the moments the log shows a pickup, a wall hit and a win, hold
/// nothing with the sound switched off, and never reach full scale.
/// </summary>
public sealed class SoundRecordingTests(ITestOutputHelper output)
{
    /// <summary>Loudness that counts as heard: the game's effects peak far above it, a silent device stays at 0.</summary>
    private const double Heard = 0.02;

    /// <summary>A sound may start a little before its log line is written and lasts a while after.</summary>
    private const double Before = 0.15;
    private const double Length = 0.6;

    private sealed record Moment(string What, double Seconds);

    [SkippableFact]
    public void Pickups_wall_hits_and_the_win_are_heard_muted_play_is_silent_and_nothing_clips()
    {
        using VirtualAudio audio = VirtualAudio.Start();
        using VirtualScreen screen = VirtualScreen.Start();
        using var x = new XClient(screen.Display);

        using (var data = new TempDir())
        {
            string raw = Path.Combine(data.Path, "sound.raw");
            List<Moment> moments;
            using (VirtualAudio.Recording recording = audio.Record(raw))
            {
                moments = Play(audio, screen, x, data.Path, recording, untilWin: true);
                Thread.Sleep(300);
                output.WriteLine($"recorded {recording.Seconds:0.0} s");
                Assert.Contains(moments, m => m.What == "pickup");
                Assert.Contains(moments, m => m.What == "wall hit");
                Assert.Contains(moments, m => m.What == "win");
                foreach (Moment m in moments)
                {
                    (double peak, double rms) = recording.Measure(m.Seconds - Before, Length);
                    output.WriteLine($"{m.What} at {m.Seconds:0.00} s: peak {peak:0.000}, rms {rms:0.0000}");
                    Assert.True(peak >= Heard, $"nothing heard at the {m.What} at {m.Seconds:0.00} s (peak {peak:0.0000})");
                }
                // Between sounds the device is silent, so what was heard belongs to the moments.
                var gaps = moments.Zip(moments.Skip(1)).Where(p => p.Second.Seconds - p.First.Seconds > 3).ToList();
                Assert.NotEmpty(gaps);
                double quietest = gaps.Min(p => recording.Measure((p.First.Seconds + p.Second.Seconds) / 2 - 0.25, 0.5).Peak);
                output.WriteLine($"quietest middle of {gaps.Count} gaps: peak {quietest:0.0000}");
                Assert.True(quietest < 0.001, $"no stretch between sounds is silent (quietest peak {quietest:0.0000})");
                (double all, _) = recording.Measure(0, recording.Seconds);
                output.WriteLine($"whole recording: peak {all:0.000}");
                Assert.True(all < 0.99, $"the recording peaks at {all:0.000}");
                Assert.Equal(0, recording.ClippedSamples());
            }
        }

        using (var data = new TempDir())
        {
            // The sound toggle's preference, as the toggle or M leaves it.
            File.WriteAllText(Path.Combine(data.Path, "prefs.json"), "{\"sound\":{\"int\":0}}");
            string raw = Path.Combine(data.Path, "muted.raw");
            using VirtualAudio.Recording recording = audio.Record(raw);
            List<Moment> moments = Play(audio, screen, x, data.Path, recording, untilWin: false);
            Assert.Contains(moments, m => m.What == "pickup");
            (double peak, double rms) = recording.Measure(0, recording.Seconds);
            output.WriteLine($"muted: {moments.Count} moments in {recording.Seconds:0.0} s, peak {peak:0.0000}, rms {rms:0.00000}");
            Assert.True(peak < 0.001, $"with the sound off the recording still peaks at {peak:0.0000}");
        }
    }

    /// <summary>Lets the pilot play until a level is won (or, muted, for a few pickups), closes the window, and returns the logged moments in recording time.</summary>
    private static List<Moment> Play(VirtualAudio audio, VirtualScreen screen, XClient x, string data, VirtualAudio.Recording recording, bool untilWin)
    {
        using WindowProcess game = WindowProcess.Start(screen, audio.Environment, "--autoplay", "--offline", "--seed", "3", "--levels", "4", "--data-dir", data);
        ulong window = game.WaitForWindow(x);
        var watch = Stopwatch.StartNew();
        string until = untilWin ? " won." : "The crowd sets off.";
        while (!game.Output.Contains(until, StringComparison.Ordinal) && !game.Process.HasExited && watch.Elapsed < TimeSpan.FromSeconds(150))
            Thread.Sleep(100);
        Assert.True(game.Output.Contains(until, StringComparison.Ordinal), $"no '{until}' within {watch.Elapsed.TotalSeconds:0} s:\n{game.Output}");
        Assert.DoesNotContain("No audio device could be opened", game.Output);
        Thread.Sleep(untilWin ? 1500 : 6000);
        x.RequestClose(window);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(10)), "the game did not close");
        return Moments(Path.Combine(data, GameLauncher.LogFileName), recording.Start);
    }

    /// <summary>The log's time stamps of the lines that go with a sound: a pickup's and a wall's vibration requests, and a won level.</summary>
    private static List<Moment> Moments(string log, DateTime start)
    {
        var moments = new List<Moment>();
        foreach (string line in File.ReadLines(log))
        {
            int space = line.IndexOf(' ');
            if (space < 0 || !DateTime.TryParse(line[..space], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at))
                continue;
            string? what = line.EndsWith("Vibration: 50 ms", StringComparison.Ordinal) ? "pickup"
                : line.EndsWith("Vibration: 100 ms", StringComparison.Ordinal) ? "wall hit"
                : line.EndsWith(" won.", StringComparison.Ordinal) ? "win" : null;
            if (what is not null)
                moments.Add(new Moment(what, (at - start).TotalSeconds));
        }
        return moments;
    }
}
