/*
 * Tests the stored-event file at two levels: GameEventStorage saving and loading inside a
 * temporary folder, and the bytes of EventListFile as the platform's NrbfDecoder sees them. The
 * storage tests build their storages over a TempDir with a log that writes to one in-memory sink,
 * so they can check both the files left behind and the lines logged. Bad content comes from
 * BadEventFiles, which joins files spoiled here with the rows of HostileFiles, and runs through
 * the whole load path. The hostile rows are also given straight to three file readers while
 * allocation is measured.
 */
using System.Formats.Nrbf;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests;

public class GameEventStorageTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the sink starts empty and a
    /// line count covers one case only.
    /// </summary>
    private readonly MemoryLogSink _sink = new();

    /// <summary>
    /// Each call makes another storage over the same folder. A test that saves through one and
    /// loads through another can't be answered from a list the saving instance still holds.
    /// </summary>
    private GameEventStorage Storage(TempDir folder) => new(folder.Path, new Log(_sink));

    [Fact]
    public void WithoutAFileTheStoreIsEmptyAndNoFileIsCreated()
    {
        using var folder = new TempDir();
        GameEventStorage storage = Storage(folder);

        Assert.Empty(storage.GetSavedEvents());
        Assert.Empty(folder.FileNames());
        Assert.Equal(folder.Path + "/event-storage-path-3.dat", storage.EventStorageFilePath);
    }

    [Fact]
    public void StoredEventsReadBackInOrderWithTheSameTexts()
    {
        using var folder = new TempDir();
        List<Event> events = Samples.ThreeEvents();
        Storage(folder).SaveEvents(events);

        List<Event> back = Storage(folder).GetSavedEvents();

        Assert.Equal(3, back.Count);
        // Each pair is compared as two one-element lists, which ties every event to its position
        // and makes a failure point at one event.
        for (int i = 0; i < events.Count; i++)
            Assert.Equal(Event.ToJson([events[i]]), Event.ToJson([back[i]]));
        // The whole folder listing is compared, so a temporary file left over from saving would
        // fail here too.
        Assert.Equal(["event-storage-path-3.dat"], folder.FileNames());
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void AnEmptyListIsKeptAsAnEmptyList()
    {
        using var folder = new TempDir();
        GameEventStorage storage = Storage(folder);
        // Three events are stored first, so the empty list has to replace real content.
        storage.SaveEvents(Samples.ThreeEvents());

        storage.SaveEvents([]);

        // GetSavedEvents also returns nothing for a missing or refused file, so the array length
        // is read from the file itself to prove that an empty list was stored. The stream is
        // closed before the storage opens the file again.
        using (var stream = File.OpenRead(storage.EventStorageFilePath))
            Assert.Equal(0, ((SZArrayRecord<SerializationRecord>)NrbfDecoder.DecodeClassRecord(stream).GetArrayRecord("_events")!).Length);
        Assert.Empty(storage.GetSavedEvents());
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void TheStandardDecoderReadsTheListWithItsMapsInOrder()
    {
        // Three samples and twenty game events make 23. The last one is GameEvent(19), which is
        // where the timestamp ending in 019 below comes from.
        List<Event> events = [.. Samples.ThreeEvents(), .. Enumerable.Range(0, 20).Select(Samples.GameEvent)];
        using var stream = new MemoryStream(EventListFile.Write(events));

        ClassRecord list = NrbfDecoder.DecodeClassRecord(stream);

        // Asking for SerializationRecord elements keeps the events as records, so their nested
        // maps can be opened by member name.
        var stored = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_events")!;
        SerializationRecord?[] elements = stored.GetArray();
        Assert.Equal(events.Count, elements.Length);
        var third = (ClassRecord)elements[2]!;
        Assert.Equal("KPL.GameEventProto.Event", third.TypeName.FullName);
        ClassRecord texts = third.GetClassRecord("_stringFields")!;
        Assert.Equal(["event_type", "value", "note"], Texts(texts, "_keys"));
        Assert.Equal(["odd \"one\"", "line\nbreak \\ \u0001", "é😀"], Texts(texts, "_values"));
        ClassRecord flags = third.GetClassRecord("_booleanFields")!;
        Assert.Equal([false], ((SZArrayRecord<bool>)flags.GetArrayRecord("_values")!).GetArray());
        ClassRecord numbers = ((ClassRecord)elements[^1]!).GetClassRecord("_longFields")!;
        Assert.Equal(["local_ts_millis"], Texts(numbers, "_keys"));
        Assert.Equal([1_700_000_000_019L], ((SZArrayRecord<long>)numbers.GetArrayRecord("_values")!).GetArray());
    }

    public static TheoryData<string, byte[]> BadEventFiles()
    {
        byte[] valid = EventListFile.Write(Samples.ThreeEvents());
        var random = new Random(3);
        byte[] noise = new byte[300];
        random.NextBytes(noise);
        // The counters and id files are well formed but hold the wrong kind of data, so they get
        // past the layout and must be refused for their content. The slice of 17 bytes is the
        // header record: one type byte and four 4-byte integers.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut inside its first event", valid[..(valid.Length / 4)] },
            { "random bytes", noise },
            { "a valid header then noise", [.. valid[..17], .. noise] },
            { "a counters file", ProtoDataFile.Write(new OrderedDictionary<string, object> { ["played_games"] = 3 }) },
            { "an installation id file", InstallationIdFile.Write(InstallationIdProvider.NewInstallationId()) },
            { "an event without its leading fields", WithoutLeadingFields() },
            { "a name in two maps", NameInTwoMaps() },
        };
        foreach (object[] row in HostileFiles.All)
            data.Add((string)row[0], (byte[])row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadEventFiles))]
    public void ABadFileIsMovedAsideAndTheStoreStartsEmpty(string kind, byte[] content)
    {
        using var folder = new TempDir();
        GameEventStorage storage = Storage(folder);
        File.WriteAllBytes(storage.EventStorageFilePath, content);

        // Loading is the step that moves the file aside, so it has to come before the checks on
        // the folder.
        Assert.Empty(storage.GetSavedEvents());

        Assert.False(File.Exists(storage.EventStorageFilePath), kind);
        // Exactly one copy may exist, and it must hold the refused bytes unchanged.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(StoredFileAside.Copies(storage.EventStorageFilePath))));
        Assert.Single(_sink.Lines, l => l.Severity == LogSeverity.Warning);
        // Together with the line above, this shows that the warning is the only line of any
        // severity.
        Assert.Single(_sink.Lines);
        storage.SaveEvents(Samples.ThreeEvents());
        Assert.Equal(3, storage.GetSavedEvents().Count);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.All), MemberType = typeof(HostileFiles))]
    public void HostileFilesAreRefusedWithoutAllocatingWhatTheyClaim(string kind, byte[] content)
    {
        // A good file is read before the baseline is taken, so one-time allocations on that path
        // aren't charged to the hostile file.
        Assert.True(EventListFile.TryRead(EventListFile.Write(Samples.ThreeEvents()), out _, out _));
        // The counter belongs to the current thread, so tests running in parallel don't disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();

        // The single bar doesn't short-circuit, so all three readers run on the content even if an
        // earlier one accepts it.
        bool read = EventListFile.TryRead(content, out _, out _)
            | ProtoDataFile.TryRead(content, out _, out _)
            | InstallationIdFile.TryRead(content, out _, out _);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(read, kind);
        // The limit is 1,048,576 bytes for the three reads together, far below the claimed
        // 0x7000_0000 elements.
        Assert.True(allocated < 1 << 20, $"{kind}: {allocated} bytes allocated for a file of {content.Length}");
    }

    [Fact]
    public void SavingReplacesTheFileInsteadOfRewritingItInPlace()
    {
        using var folder = new TempDir();
        GameEventStorage storage = Storage(folder);
        storage.SaveEvents(Samples.ThreeEvents());
        byte[] first = File.ReadAllBytes(storage.EventStorageFilePath);
        // Sharing deletion as well as writing lets the save replace the file on Windows while this
        // handle is open.
        using var reader = new FileStream(storage.EventStorageFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        storage.SaveEvents([Samples.GameEvent(9)]);

        // A reader that opened the old file still sees it whole: the new content went to a new file.
        byte[] seen = new byte[first.Length + 1];
        // The buffer is one byte longer than the old file, so a file that had grown would give a
        // larger count. Reaching the end early is expected and must not throw.
        Assert.Equal(first.Length, reader.ReadAtLeast(seen, seen.Length, throwOnEndOfStream: false));
        Assert.Equal(first, seen[..first.Length]);
        Assert.Single(storage.GetSavedEvents());
        Assert.Equal(["event-storage-path-3.dat"], folder.FileNames());
    }

    private static string[] Texts(ClassRecord map, string member) =>
        ((SZArrayRecord<string>)map.GetArrayRecord(member)!).GetArray().Cast<string>().ToArray();

    /// <summary>
    /// Both names have ten bytes, so the length prefix stays right and only the field name is
    /// wrong.
    /// </summary>
    private static byte[] WithoutLeadingFields() =>
        EventListFile.Write([new Event.Builder("t", "v").Build()]).Replace("event_type"u8, "event_typo"u8);

    /// <summary>
    /// The file is written with two distinct names, then one letter is changed so that "level"
    /// stands in both the text map and the number map.
    /// </summary>
    private static byte[] NameInTwoMaps() =>
        EventListFile.Write([new Event.Builder("t", "v").Put("level", "1").Put("lever", 2L).Build()]).Replace("lever"u8, "level"u8);
}
