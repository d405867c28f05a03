using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests;

/// <summary>The direct reader of the stored-event file against Microsoft's decoder, which stays the judge of every file.</summary>
public class EventListReaderTests
{
    public static TheoryData<string, List<Event>> Lists => new()
    {
        { "three odd events", Samples.ThreeEvents() },
        { "forty game events", [.. Enumerable.Range(0, 40).Select(Samples.GameEvent)] },
        { "no events", [] },
        { "a long text", [new Event.Builder("t", new string('x', 70_000) + "ü").Put("n", long.MinValue).Put("b", true).Build()] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void OurOwnFilesAreReadDirectlyAndAsTheDecoderReadsThem(string kind, List<Event> written)
    {
        byte[] file = EventListFile.Write(written);

        List<Event>? direct = EventListReader.TryRead(file);

        Assert.True(direct is not null, kind);
        Assert.True(EventListFile.TryReadWithDecoder(file, out List<Event>? decoded, out string? problem), problem);
        Assert.Equal(Event.ToJson(written), Event.ToJson(direct));
        Assert.Equal(Event.ToJson(decoded), Event.ToJson(direct));
    }

    [Fact]
    public void WhatTheDirectReaderAcceptsTheDecoderAcceptsTheSame()
    {
        byte[][] bases =
        [
            EventListFile.Write(Samples.ThreeEvents()),
            EventListFile.Write([.. Enumerable.Range(0, 6).Select(Samples.GameEvent)]),
        ];
        var random = new Random(20261224);
        int accepted = 0, refused = 0;
        for (int i = 0; i < 4000; i++)
        {
            byte[] input = Mutate(bases[random.Next(bases.Length)], random);
            List<Event>? direct = EventListReader.TryRead(input);
            bool decoded = EventListFile.TryReadWithDecoder(input, out List<Event>? events, out _);
            if (direct is null)
            {
                refused++;
                continue;
            }
            accepted++;
            Assert.True(decoded, $"input {i}: read directly but refused by the decoder");
            Assert.Equal(Event.ToJson(events!), Event.ToJson(direct));
        }
        // Both outcomes must be common, or the mutations never reach the texts or never break the layout.
        Assert.True(accepted > 100, $"only {accepted} inputs were read directly");
        Assert.True(refused > 1000, $"only {refused} inputs were refused");
    }

    [Fact]
    public void FilesInAnotherLayoutStillGoToTheDecoder()
    {
        byte[] file = EventListFile.Write(Samples.ThreeEvents());
        // A byte after the end record: not the writer's layout, but the decoder stops at the end record and reads it.
        byte[] trailing = [.. file, 0];

        Assert.Null(EventListReader.TryRead(trailing));
        Assert.True(EventListFile.TryRead(trailing, out List<Event>? events, out string? problem), problem);
        Assert.Equal(Event.ToJson(Samples.ThreeEvents()), Event.ToJson(events));
    }

    private static byte[] Mutate(byte[] source, Random random)
    {
        byte[] bytes = (byte[])source.Clone();
        int at = random.Next(bytes.Length);
        switch (random.Next(4))
        {
            case 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes[at] = (byte)random.Next(256);
                break;
            case 2:
                // Letters swapped inside the texts keep the layout, so the direct reader gets to the end.
                int letter = Array.FindIndex(bytes, random.Next(bytes.Length), b => b is >= (byte)'a' and <= (byte)'z');
                if (letter >= 0)
                    bytes[letter] = (byte)('a' + random.Next(26));
                break;
            default:
                return bytes[..at];
        }
        return bytes;
    }
}
