/*
 * Checks the kind rule of the counter file by writing dictionaries to bytes and reading them back,
 * with no disk or runtime involved. One test gives a known counter the wrong kind and expects a
 * refusal that names it; the other expects a mixed set to come back unchanged.
 */
using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests.Counters;

/// <summary>Every reader casts a counter to its one kind, so each of the six is checked for it when the file is read.</summary>
public class CounterKindTests
{
    /// <summary>
    /// The literal's own type picks the stored kind: 1.5f is boxed as a float and 5 as an int.
    /// TotalAppTime with 5 must therefore be refused as an int where a float belongs.
    /// </summary>
    [Theory]
    [InlineData(ProtoDataConstants.PlayedGames, 1.5f, "holds a 32-bit float, not a 32-bit int")]
    [InlineData(ProtoDataConstants.TotalNbObstacles, 2f, "holds a 32-bit float, not a 32-bit int")]
    [InlineData(ProtoDataConstants.TotalNbBonus, 3f, "holds a 32-bit float, not a 32-bit int")]
    [InlineData(ProtoDataConstants.TotalSoftCurrency, 4f, "holds a 32-bit float, not a 32-bit int")]
    [InlineData(ProtoDataConstants.TotalAppTime, 5, "holds a 32-bit int, not a 32-bit float")]
    [InlineData(ProtoDataConstants.TotalPlayedTime, 6, "holds a 32-bit int, not a 32-bit float")]
    public void Each_counter_of_the_wrong_kind_refuses_the_file_by_name(string key, object value, string problem)
    {
        // Writing accepts the wrong kind, so the refusal under test comes from the reader.
        byte[] file = ProtoDataFile.Write(new OrderedDictionary<string, object> { [key] = value });

        Assert.False(ProtoDataFile.TryRead(file, out _, out string? refused));
        Assert.Equal($"The counter {key} {problem}.", refused);
    }

    [Fact]
    public void The_six_counters_of_their_own_kinds_and_an_unknown_key_of_either_are_read_back()
    {
        // The last two keys have no kind to be checked against, so an int and a float must both
        // pass.
        var counters = new OrderedDictionary<string, object>
        {
            [ProtoDataConstants.PlayedGames] = 1,
            [ProtoDataConstants.TotalNbObstacles] = 2,
            [ProtoDataConstants.TotalNbBonus] = 3,
            [ProtoDataConstants.TotalSoftCurrency] = 4,
            [ProtoDataConstants.TotalAppTime] = 5.5f,
            [ProtoDataConstants.TotalPlayedTime] = 6.5f,
            ["later_counter"] = 7,
            ["later_time"] = 8.5f,
        };

        Assert.True(ProtoDataFile.TryRead(ProtoDataFile.Write(counters), out OrderedDictionary<string, object>? read, out string? problem), problem);
        Assert.Equal(counters, read);
    }
}
