/*
 * Tests the counters file, an ordered map from names to int or float values, through
 * ProtoDataFile's Write, TryRead, Save and Load. Counters gives the good map, which is read back
 * both by the project's reader and by the platform's NrbfDecoder. Bad files are made by cutting or
 * patching good bytes, or by writing values of the wrong kind for their name, and Load must answer
 * each with an empty map, one warning and the file set aside.
 */
using System.Formats.Nrbf;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests;

public class ProtoDataFileTests
{
    private readonly MemoryLogSink _sink = new();

    /// <summary>
    /// Each call builds a fresh map, so no test can change another's expectations. The values mix
    /// both kinds and include the smallest positive float, the largest int, a negative and a zero.
    /// </summary>
    private static OrderedDictionary<string, object> Counters() => new()
    {
        ["total_played_time"] = 1234.5678f,
        ["played_games"] = 12,
        ["total_app_time"] = float.Epsilon,
        ["total_soft_currency"] = -70,
        ["total_nb_bonus"] = int.MaxValue,
        ["total_nb_obstacle"] = 0,
    };

    [Fact]
    public void CountersReadBackInOrderWithTheirKinds()
    {
        using var folder = new TempDir();
        string path = folder.Path + ProtoDataFile.FileName;
        ProtoDataFile.Save(path, Counters());

        OrderedDictionary<string, object> back = ProtoDataFile.Load(path, new Log(_sink));

        // Keys come in insertion order, so comparing them as sequences checks the order as well as
        // the names.
        Assert.Equal(Counters().Keys, back.Keys);
        // The type is paired with the value so that a failure shows whether an int came back as a
        // float.
        Assert.Equal(Counters().Values.Select(v => (v.GetType(), v)), back.Values.Select(v => (v.GetType(), v)));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void TheStandardDecoderReadsTheMap()
    {
        using var stream = new MemoryStream(ProtoDataFile.Write(Counters()));

        ClassRecord map = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal(Counters().Keys, ((SZArrayRecord<string>)map.GetArrayRecord("_keys")!).GetArray().Cast<string>());
        // Every value is a record of its own, because one array holds both ints and floats.
        // Unwrapping it gives a boxed value of the stored type.
        object[] values = ((SZArrayRecord<SerializationRecord>)map.GetArrayRecord("_values")!).GetArray()
            .Select(r => ((PrimitiveTypeRecord)r!).Value).ToArray();
        Assert.Equal(Counters().Values, values);
    }

    [Fact]
    public void AnEmptyMapIsKeptAndAMissingFileGivesAnEmptyMapQuietly()
    {
        using var folder = new TempDir();
        string path = folder.Path + ProtoDataFile.FileName;

        Assert.Empty(ProtoDataFile.Load(path, new Log(_sink)));
        // Loading a missing file must not create one.
        Assert.Empty(folder.FileNames());

        ProtoDataFile.Save(path, new OrderedDictionary<string, object>());
        Assert.Empty(ProtoDataFile.Load(path, new Log(_sink)));
        // A refused file would also load as an empty map, so the silent log is what proves the
        // empty map was accepted.
        Assert.Empty(_sink.Lines);
    }

    public static TheoryData<string, byte[]> BadCounterFiles()
    {
        byte[] valid = ProtoDataFile.Write(Counters());
        // Cutting nine bytes removes the end record, the last six-byte value and two bytes of the
        // value before it. Write takes an int or a float under any name, so the two wrong-kind
        // rows are refused only on reading. A dictionary can't hold a key twice, so "ab" is
        // patched to "aa" in the bytes.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", valid[..(valid.Length - 9)] },
            { "an event file", EventListFile.Write(Samples.ThreeEvents()) },
            { "an installation id file", InstallationIdFile.Write(InstallationIdProvider.NewInstallationId()) },
            { "a value of another kind", WithShortValue() },
            { "the app time as an int", ProtoDataFile.Write(new OrderedDictionary<string, object> { ["played_games"] = 3, ["total_app_time"] = 12 }) },
            { "the played games as a float", ProtoDataFile.Write(new OrderedDictionary<string, object> { ["played_games"] = 3f }) },
            { "a key twice", ProtoDataFile.Write(new OrderedDictionary<string, object> { ["aa"] = 1, ["ab"] = 2 }).Replace("ab"u8, "aa"u8) },
        };
        foreach (object[] row in HostileFiles.All)
            data.Add((string)row[0], (byte[])row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadCounterFiles))]
    public void ABadFileStartsAnEmptyMapWithOneWarning(string kind, byte[] content)
    {
        using var folder = new TempDir();
        string path = folder.Path + ProtoDataFile.FileName;
        File.WriteAllBytes(path, content);

        Assert.Empty(ProtoDataFile.Load(path, new Log(_sink)));

        // This requires one warning, and the count after it rules out lines of any other severity.
        Assert.Single(_sink.Lines, l => l.Severity == LogSeverity.Warning);
        Assert.True(_sink.Lines.Count == 1, kind);
        // Set aside whole for a look, so the first save writes a good file in its place.
        Assert.False(File.Exists(path), kind);
        // The single copy must equal the input byte for byte.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(StoredFileAside.Copies(path))));
    }

    [Fact]
    public void AValueOfAnotherKindIsRefusedByName()
    {
        // TryRead is called directly so that the reason can be compared word for word. The patch
        // swaps seven bytes for seven, keeping the length.
        Assert.False(ProtoDataFile.TryRead(WithShortValue(), out _, out string? problem));

        Assert.Equal("The counter played_games is neither an int nor a float.", problem);
    }

    [Fact]
    public void OnlyIntAndFloatCountersCanBeSaved()
    {
        // The literal 1.5 is a double, which Write refuses even though a float of the same value
        // would be accepted.
        ArgumentException error = Assert.Throws<ArgumentException>(() => ProtoDataFile.Write(new OrderedDictionary<string, object> { ["time"] = 1.5 }));

        Assert.Contains("time", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A counters file whose one value is a 16-bit integer: the same bytes, retyped, then the end record.</summary>
    private static byte[] WithShortValue() =>
        ProtoDataFile.Write(new OrderedDictionary<string, object> { ["played_games"] = 1 })
            .Replace([0x08, 0x08, 1, 0, 0, 0, 0x0B], [0x08, 0x07, 1, 0, 0x0B, 0x0B, 0x0B]);
}
