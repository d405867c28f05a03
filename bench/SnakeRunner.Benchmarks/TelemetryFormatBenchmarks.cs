/*
 * Times five operations, each as a pair in its own category: batch text, list encoding, list
 * decoding, file save and file load. Setup makes 500 plain records with GameEvent and turns those
 * same records into Event objects with Build, so both sides of a pair carry equal fields. It also
 * prepares the encoded bytes and the two files that the decoding and loading benchmarks read.
 * TelemetryPostBenchmarks uses GameEvent, Build and the records too, so a change to them alters
 * its load as well.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The telemetry wire text and stored-event file for a full offline list of 500 events, each beside
/// System.Text.Json handling the same fields, so the ratio column says what our formats cost.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TelemetryFormatBenchmarks
{
    private const int EventCount = 500;

    private List<Event> _events = null!;
    private StoredEvents _plain = null!;
    private byte[] _eventFile = null!;
    private byte[] _plainFile = null!;
    private string _folder = null!;
    private GameEventStorage _storage = null!;
    private string _plainPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new StoredEvents([.. Enumerable.Range(0, EventCount).Select(GameEvent)]);
        _events = [.. _plain.Events.Select(Build)];
        _eventFile = EventListFile.Write(_events);
        _plainFile = JsonSerializer.SerializeToUtf8Bytes(_plain);
        _folder = Path.Combine(Path.GetTempPath(), "snakerunner-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _storage = new GameEventStorage(_folder, Log.Silent());
        _plainPath = Path.Combine(_folder, "events.json");
        // Both files are written here so that the load benchmarks find them whichever benchmark
        // runs; the save benchmarks write the same events again.
        _storage.SaveEvents(_events);
        AtomicFile.WriteAllBytes(_plainPath, _plainFile);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark, BenchmarkCategory("BatchText")]
    public string EventBatchText() => Event.ToJson(_events);

    /// <summary>
    /// Several baselines can stand in one class because results are grouped by category, so each
    /// ratio compares just the two methods of a pair.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("BatchText")]
    public string SystemTextJsonBatchText() => JsonSerializer.Serialize(_plain);

    [Benchmark, BenchmarkCategory("EncodeList")]
    public byte[] EventListEncode() => EventListFile.Write(_events);

    [Benchmark(Baseline = true), BenchmarkCategory("EncodeList")]
    public byte[] SystemTextJsonEncode() => JsonSerializer.SerializeToUtf8Bytes(_plain);

    /// <summary>
    /// The count is returned so that the decoded list is used; -1 marks a failed read.
    /// </summary>
    [Benchmark, BenchmarkCategory("DecodeList")]
    public int EventListDecode() => EventListFile.TryRead(_eventFile, out List<Event>? events, out _) ? events.Count : -1;

    [Benchmark(Baseline = true), BenchmarkCategory("DecodeList")]
    public int SystemTextJsonDecode() => JsonSerializer.Deserialize<StoredEvents>(_plainFile)!.Events.Count;

    [Benchmark, BenchmarkCategory("SaveFile")]
    public void StorageSave() => _storage.SaveEvents(_events);

    /// <summary>
    /// Serialising belongs to the timed work, since the storage is also handed events that are not
    /// yet encoded.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("SaveFile")]
    public void SystemTextJsonSave() => AtomicFile.WriteAllBytes(_plainPath, JsonSerializer.SerializeToUtf8Bytes(_plain));

    [Benchmark, BenchmarkCategory("LoadFile")]
    public int StorageLoad() => _storage.GetSavedEvents().Count;

    [Benchmark(Baseline = true), BenchmarkCategory("LoadFile")]
    public int SystemTextJsonLoad() => JsonSerializer.Deserialize<StoredEvents>(File.ReadAllBytes(_plainPath))!.Events.Count;

    /// <summary>The fields of an event as the game sends it: a value document of counters, then the standard fields.</summary>
    internal static StoredEvent GameEvent(int i)
    {
        // Ten events in a row share a level: i = 37 gives level 4, score 1369 and win false.
        string document = ValueDocument.ToJson(new()
        {
            ["level"] = 1 + i / 10,
            ["score"] = i * 37,
            ["played_games"] = 10 + i,
            ["level_time"] = i * 0.731f,
            ["total_app_time"] = 3600.25f + i,
            ["total_played_time"] = 1800.5f + i,
            ["fps"] = 30,
            ["win"] = i % 2 == 0,
        });
        // The remainders mix the cases: i = 37 gives end_level and online true, i = 15 gives
        // start_level and online false. Timestamps lie one second apart.
        return new StoredEvent(
            new()
            {
                ["event_type"] = i % 3 == 0 ? "start_level" : "end_level",
                ["value"] = document,
                ["installation_id"] = "0f8fad5b-d9cb-469f-a165-70867728950e",
                ["vendor_id"] = "android-vendor-id",
                ["apps_flyer_id"] = "",
            },
            new() { ["online"] = i % 5 != 0 },
            new() { ["local_ts_millis"] = 1_766_448_000_000L + i * 1000L });
    }

    internal static Event Build(StoredEvent fields)
    {
        var builder = new Event.Builder(fields.StringFields["event_type"], fields.StringFields["value"]);
        // The constructor has already taken event_type and value, so the first two entries are
        // skipped. GameEvent must keep those two first, or another field would be dropped here.
        foreach ((string name, string value) in fields.StringFields.Skip(2))
            builder.Put(name, value);
        foreach ((string name, bool value) in fields.BooleanFields)
            builder.Put(name, value);
        foreach ((string name, long value) in fields.LongFields)
            builder.Put(name, value);
        return builder.Build();
    }

    public sealed record StoredEvents(List<StoredEvent> Events);

    /// <summary>
    /// One dictionary per value type lets Build pick the matching Put overload and keeps the types
    /// apart in the JSON.
    /// </summary>
    public sealed record StoredEvent(Dictionary<string, string> StringFields, Dictionary<string, bool> BooleanFields, Dictionary<string, long> LongFields);
}
