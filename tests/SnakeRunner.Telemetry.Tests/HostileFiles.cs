using System.Text;

namespace SnakeRunner.Telemetry.Tests;

/// <summary>
/// Small hand-made object-graph files that claim far more than they hold, the way a hostile or
/// badly damaged file would: they must be refused without allocating what they claim.
/// </summary>
public static class HostileFiles
{
    private const int Huge = 0x7000_0000;

    /// <summary>An event list whose array claims two billion elements, all of them nulls.</summary>
    public static byte[] EventListOfNulls() => Build(w =>
    {
        ListClass(w, "KPL.GameEventProto.EventList", ("_events", 5, 0));
        w.Write((byte)16); w.Write(3); w.Write(Huge);
        w.Write((byte)14); w.Write(Huge);
    });

    /// <summary>An event list whose array claims two billion elements and holds one.</summary>
    public static byte[] EventListTooLong() => Build(w =>
    {
        ListClass(w, "KPL.GameEventProto.EventList", ("_events", 5, 0));
        w.Write((byte)16); w.Write(3); w.Write(Huge);
        w.Write((byte)10);
    });

    /// <summary>A counters map whose key array and value array claim two billion elements each.</summary>
    public static byte[] CountersTooLong() => Build(w =>
    {
        ListClass(w, "KPL.GameEventProto.ProtoDataMap", ("_keys", 6, 0), ("_values", 5, 0));
        w.Write((byte)17); w.Write(3); w.Write(Huge);
        w.Write((byte)6); w.Write(4); w.Write("played_games");
        w.Write((byte)13); w.Write((byte)255);
    });

    /// <summary>A primitive array of two billion 64-bit integers, holding eight bytes.</summary>
    public static byte[] PrimitiveArrayTooLong() => Build(w =>
    {
        ListClass(w, "KPL.GameEventProto.LongFieldMap", ("_keys", 6, 0), ("_values", 7, 9));
        w.Write((byte)17); w.Write(3); w.Write(0);
        w.Write((byte)15); w.Write(4); w.Write(Huge); w.Write((byte)9); w.Write(1L);
    });

    /// <summary>A string whose length prefix claims two gigabytes.</summary>
    public static byte[] StringTooLong()
    {
        var bytes = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 };
        bytes.AddRange(Encoding.ASCII.GetBytes("0f8fad5b-d9cb-469f"));
        return [.. bytes];
    }

    /// <summary>An event list whose array is itself its only element.</summary>
    public static byte[] SelfContainingList() => Build(w =>
    {
        ListClass(w, "KPL.GameEventProto.EventList", ("_events", 5, 0));
        w.Write((byte)16); w.Write(3); w.Write(1);
        w.Write((byte)9); w.Write(3);
    });

    public static TheoryData<string, byte[]> All => new()
    {
        { nameof(EventListOfNulls), EventListOfNulls() },
        { nameof(EventListTooLong), EventListTooLong() },
        { nameof(CountersTooLong), CountersTooLong() },
        { nameof(PrimitiveArrayTooLong), PrimitiveArrayTooLong() },
        { nameof(StringTooLong), StringTooLong() },
        { nameof(SelfContainingList), SelfContainingList() },
    };

    private static byte[] Build(Action<BinaryWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)12); w.Write(2); w.Write("SnakeRunner.Telemetry");
            body(w);
            w.Write((byte)11);
        }
        return stream.ToArray();
    }

    /// <summary>The root class record (id 1, library 2) with array members of the given binary types (and element primitive, for primitive arrays).</summary>
    private static void ListClass(BinaryWriter w, string className, params (string Name, byte Type, byte Primitive)[] members)
    {
        w.Write((byte)5); w.Write(1); w.Write(className); w.Write(members.Length);
        foreach ((string name, _, _) in members)
            w.Write(name);
        foreach ((_, byte type, _) in members)
            w.Write(type);
        foreach ((_, byte type, byte primitive) in members)
        {
            if (type == 7)
                w.Write(primitive);
        }
        w.Write(2);
    }
}
