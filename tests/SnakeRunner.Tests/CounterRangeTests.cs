/*
 * Plants a counters file with extreme values in an empty data folder, plays two offline levels on
 * it through ProgramProcess, then reads back what the game left. Two places are checked each time:
 * the counters file itself, and the stored events, which show what would be sent. The file must be
 * planted before the run and both results read after it.
 */
using System.Text.RegularExpressions;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

/// <summary>Real games on counters at the ends of their range: whole counters stop there, and a float that is not a finite number is never kept nor sent.</summary>
public sealed class CounterRangeTests
{
    private const string CountersFile = "proto_info_storage.data";

    /// <summary>
    /// Offline play leaves the events in the data folder, where StoredText can read them.
    /// </summary>
    private static string[] Game(string data) => ["--headless", "--autoplay", "--offline", "--levels", "2", "--seed", "3", "--data-dir", data];

    private static OrderedDictionary<string, object> Counters(string folder)
    {
        // A file that cannot be read fails the test here with the reader's own explanation, so
        // callers get a usable dictionary.
        Assert.True(ProtoDataFile.TryRead(File.ReadAllBytes(Path.Combine(folder, CountersFile)), out OrderedDictionary<string, object>? counters, out string? problem), problem);
        return counters;
    }

    private static string StoredText(string folder) => Event.ToJson(new GameEventStorage(folder, Log.Silent()).GetSavedEvents());

    [Fact]
    public void Whole_counters_at_the_top_of_their_range_stay_there_and_are_sent_so()
    {
        using var data = new TempDir();
        // Two counters start at the top, where one more would wrap to -2147483648. The bonus total
        // starts one short, so it must first count up to the limit and then stay there.
        ProtoDataFile.Save(data.File(CountersFile), new OrderedDictionary<string, object>
        {
            [ProtoDataConstants.PlayedGames] = int.MaxValue,
            [ProtoDataConstants.TotalNbBonus] = int.MaxValue - 1,
            [ProtoDataConstants.TotalNbObstacles] = int.MaxValue,
        });

        (int exit, _, string error) = ProgramProcess.Run(Game(data.Path));

        Assert.True(exit == 0, error);
        OrderedDictionary<string, object> counters = Counters(data.Path);
        Assert.Equal(int.MaxValue, counters[ProtoDataConstants.PlayedGames]);
        Assert.Equal(int.MaxValue, counters[ProtoDataConstants.TotalNbBonus]);
        Assert.Equal(int.MaxValue, counters[ProtoDataConstants.TotalNbObstacles]);
        // The optional backslash also matches the key when it sits in JSON escaped inside a
        // string. The minus sign is captured and the number read as long, so a wrapped or
        // oversized count shows up as a wrong value instead of being missed.
        long[] sent = [.. Regex.Matches(StoredText(data.Path), @"played_games\\?""\s*:\s*(-?\d+)").Select(m => long.Parse(m.Groups[1].Value))];
        // Assert.All passes on an empty list, so at least one match is required first.
        Assert.NotEmpty(sent);
        Assert.All(sent, played => Assert.Equal(int.MaxValue, played));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_total_that_is_no_finite_number_is_set_aside_with_one_warning_and_never_sent(float bad)
    {
        using var data = new TempDir();
        // Only the app time is spoilt; its two neighbours are valid.
        ProtoDataFile.Save(data.File(CountersFile), new OrderedDictionary<string, object>
        {
            [ProtoDataConstants.PlayedGames] = 4,
            [ProtoDataConstants.TotalAppTime] = bad,
            [ProtoDataConstants.TotalPlayedTime] = 12f,
        });

        (int exit, _, string error) = ProgramProcess.Run(Game(data.Path));

        Assert.True(exit == 0, error);
        string[] warnings = [.. File.ReadAllLines(data.File("log.txt")).Where(l => l.Contains("[warning]", StringComparison.Ordinal))];
        // Assert.Single returns the one element, so this checks both the number of warnings and
        // that it names the spoilt counter.
        Assert.Contains("total_app_time", Assert.Single(warnings));
        Assert.Single(StoredFileAside.Copies(data.File(CountersFile)));
        string text = StoredText(data.Path);
        Assert.DoesNotContain("NaN", text);
        Assert.DoesNotContain("Infinity", text);
        // Covers whatever counters the game wrote, not just the planted ones: each must be an int
        // or a finite float.
        Assert.All(Counters(data.Path).Values, v => Assert.True(v is int || v is float f && float.IsFinite(f), $"kept {v}"));
    }
}
