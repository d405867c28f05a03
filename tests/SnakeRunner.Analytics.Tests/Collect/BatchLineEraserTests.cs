using System.Buffers;
using System.Text;
using SnakeRunner.Collect;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>One line of the batch file without a player's events: the others' stay as they were written, a line cut short stays unfinished.</summary>
public sealed class BatchLineEraserTests
{
    private const string Player = "6f0c2a4e-3b1d-4e8a-9c7f-2d5b8e1a4c60";
    private const string Other = "a1b2c3d4-e5f6-4a7b-8c9d-0e1f2a3b4c5d";

    private const string Theirs = $"{{\"event_type\":\"start_level\",\"installation_id\":\"{Player}\",\"value\":\"{{\\\"a\\\":[1]}}\",\"local_ts_millis\":1}}";
    private const string Others = $"{{\"event_type\":\"end_level\",\"installation_id\":\"{Other}\",\"value\":\"{Player}\",\"local_ts_millis\":2,\"extra\":{{\"installation_id\":\"{Player}\"}}}}";

    /// <summary>Another installation's event without the player's id anywhere in it.</summary>
    private static readonly string Clean = Others.Replace(Player, Other);

    public static TheoryData<string, string, LineChange, int> Lines() => new()
    {
        // Whole batches: the player's events go, the others' stay compact with the batch's other members; a batch left empty goes.
        { $"{{\"events\":[{Theirs},{Others},{Theirs}],\"sent_ts_millis\":5}}", $"{{\"events\":[{Others}],\"sent_ts_millis\":5}}", LineChange.Rewritten, 2 },
        { $"{{\"events\":[{Theirs},{Theirs}],\"sent_ts_millis\":5}}", "", LineChange.Removed, 2 },
        // The id in another installation's value or fields is not an event of the player's.
        { $"{{\"events\":[{Others}]}}", $"{{\"events\":[{Others}]}}", LineChange.Kept, 0 },
        // Lines cut short by a crash: what can be told apart as someone else's stays, and the line stays unfinished.
        { $"{{\"events\":[{Others},{Theirs},{Others[..40]}", $"{{\"events\":[{Others},{Others[..40]}", LineChange.Rewritten, 1 },
        { $"{{\"events\":[{Others},{Theirs[..70]}", $"{{\"events\":[{Others}", LineChange.Rewritten, 0 },
        { $"{{\"events\":[{Theirs},{Others}],\"sent_ts", $"{{\"events\":[{Others}],\"sent_ts", LineChange.Rewritten, 1 },
        { $"{{\"events\":[{Theirs},{Theirs[..70]}", "", LineChange.Removed, 1 },
        { $"{{\"events\":[{Clean},{Theirs[..70]}", $"{{\"events\":[{Clean}", LineChange.Rewritten, 0 },
        { $"{{\"events\":[{Clean},{Theirs[..50]}\0\0", $"{{\"events\":[{Clean}", LineChange.Rewritten, 0 },
        // Damaged past a point, as zeros a crash left: the rest is kept as it is unless it holds the id.
        { $"{{\"events\":[{Others},{Theirs}\0\0\0", $"{{\"events\":[{Others},\0\0\0", LineChange.Rewritten, 1 },
        { $"{{\"ev\0\0{Player}", "", LineChange.Removed, 0 },
        // A line without the id's text is kept byte for byte, readable or not.
        { $"{{\"events\":[{Clean}", $"{{\"events\":[{Clean}", LineChange.Kept, 0 },
        { $"{{\"events\":[{Clean},{Clean[..70]}", $"{{\"events\":[{Clean},{Clean[..70]}", LineChange.Kept, 0 },
    };

    /// <summary>
    /// A deletion another collector took is known here by the id's digest alone: an event is the
    /// player's by its installation_id, a cut-short id that could begin one cannot be told apart and
    /// goes, and the id's text anywhere else is no event of theirs.
    /// </summary>
    public static TheoryData<string, string, LineChange, int> LinesByDigest() => new()
    {
        { $"{{\"events\":[{Theirs},{Others},{Theirs}],\"sent_ts_millis\":5}}", $"{{\"events\":[{Others}],\"sent_ts_millis\":5}}", LineChange.Rewritten, 2 },
        { $"{{\"events\":[{Others}]}}", $"{{\"events\":[{Others}]}}", LineChange.Kept, 0 },
        { $"{{\"events\":[{Clean},{Clean[..70]}", $"{{\"events\":[{Clean}", LineChange.Rewritten, 0 },
        { $"{{\"events\":[{Clean},{Theirs}\0\0", $"{{\"events\":[{Clean},\0\0", LineChange.Rewritten, 1 },
        { $"{{\"ev\0\0{Player}", $"{{\"ev\0\0{Player}", LineChange.Kept, 0 },
    };

    [Theory]
    [MemberData(nameof(LinesByDigest))]
    public void A_line_loses_the_events_of_installations_known_by_digest_alone(string line, string expected, LineChange change, int events)
    {
        var output = new ArrayBufferWriter<byte>();
        var erased = new ErasedInstallations([InstallationDigest.Of(Player)]);
        Assert.Equal(change, BatchLineEraser.Erase(Encoding.UTF8.GetBytes(line), erased, output, out int removed));
        Assert.Equal(expected, Encoding.UTF8.GetString(output.WrittenSpan));
        Assert.Equal(events, removed);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_keeps_everything_but_the_players_events(string line, string expected, LineChange change, int events)
    {
        var output = new ArrayBufferWriter<byte>();
        Assert.Equal(change, BatchLineEraser.Erase(Encoding.UTF8.GetBytes(line), ErasedInstallations.Named(Player), output, out int removed));
        Assert.Equal(expected, Encoding.UTF8.GetString(output.WrittenSpan));
        Assert.Equal(events, removed);
    }
}
