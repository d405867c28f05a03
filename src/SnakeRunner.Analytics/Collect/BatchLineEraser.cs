using System.Buffers;
using System.Text.Json;

namespace SnakeRunner.Collect;

/// <summary>What became of one line of the batch file when an installation's events were taken out of it.</summary>
public enum LineChange
{
    Kept,
    Rewritten,
    Removed,
}

/// <summary>
/// Takes some installations' events out of one line of the batch file, working on the line's bytes
/// so that whatever stays is kept exactly as it was written. A line without a whole id of theirs
/// (<see cref="ErasedInstallations.AnyIn"/>) is kept whole, readable or not. In a batch, the installation's events go and the others stay in the line,
/// compact as before; a batch left with no event goes. A line cut short by a crash (or damaged) was
/// never answered 200, yet it may hold other installations' events: the events that can be read
/// whole are treated as in a batch, and the unreadable rest is kept as it is unless it holds one of
/// their ids or an installation id cut short that may be theirs (<see cref="ErasedInstallations.PartIn"/>),
/// when the line ends before it. Such a line stays unfinished, so no reader takes it for a batch; one left with
/// no event of anyone's goes.
/// </summary>
public static class BatchLineEraser
{
    private const byte Comma = (byte)',';

    /// <summary>
    /// Writes to <paramref name="output"/> what stays of <paramref name="line"/> (without its line end)
    /// and says how it changed; <paramref name="events"/> is the number of whole events taken out.
    /// </summary>
    public static LineChange Erase(ReadOnlySpan<byte> line, ErasedInstallations erased, IBufferWriter<byte> output, out int events)
    {
        events = 0;
        // The collector's lines end with their batch's brace: only a line cut short can hold an id cut short.
        bool whole = !line.IsEmpty && line[^1] == (byte)'}';
        if (whole ? !erased.AnyIn(line) : !erased.PartIn(line))
        {
            output.Write(line);
            return LineChange.Kept;
        }
        Reading read = Read(line, erased);
        if (read.EventsOpen is not { } open)
        {
            // A line that reaches no events array holds no event to take out; unreadable, it cannot be told apart from the installation's.
            if (read.RestFrom is null)
            {
                output.Write(line);
                return LineChange.Kept;
            }
            return LineChange.Removed;
        }
        ReadOnlySpan<byte> rest = read.RestFrom is { } from ? line[from..] : default;
        bool restIsTheirs = erased.PartIn(rest);
        if (read.Events.All(e => !e.Theirs) && !restIsTheirs)
        {
            output.Write(line);
            return LineChange.Kept;
        }
        var kept = read.Events.Where(e => !e.Theirs).ToList();
        events = read.Events.Count - kept.Count;
        ReadOnlySpan<byte> keptRest = read.EventsClose is null && !restIsTheirs ? rest.TrimStart(Comma) : default;
        if (kept.Count == 0 && keptRest.IsEmpty)
            return LineChange.Removed;
        output.Write(line[..open]);
        for (int i = 0; i < kept.Count; i++)
        {
            if (i > 0)
                output.Write([Comma]);
            output.Write(line[kept[i].Start..kept[i].End]);
        }
        if (read.EventsClose is { } close)
            output.Write(line[close..(restIsTheirs ? read.RestFrom!.Value : line.Length)]);
        else if (!keptRest.IsEmpty)
        {
            if (kept.Count > 0)
                output.Write([Comma]);
            output.Write(keptRest);
        }
        return LineChange.Rewritten;
    }

    /// <summary>One element of the events array: where it lies in the line and whether it is the installation's.</summary>
    private readonly record struct Element(int Start, int End, bool Theirs);

    /// <summary>
    /// The line as far as it reads: where the events array's elements lie, where the array opens and
    /// closes, and where the unreadable rest begins (null when the line reads to its end).
    /// </summary>
    private sealed class Reading
    {
        public List<Element> Events { get; } = [];

        public int? EventsOpen { get; set; }

        public int? EventsClose { get; set; }

        public int? RestFrom { get; set; }
    }

    private static Reading Read(ReadOnlySpan<byte> line, ErasedInstallations erased)
    {
        var read = new Reading();
        // Not the final block: a line cut short stops the reader where its data ends instead of failing it.
        var reader = new Utf8JsonReader(line, isFinalBlock: false, state: default);
        int resumable = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                read.RestFrom = 0;
                return read;
            }
            while (true)
            {
                resumable = (int)reader.BytesConsumed;
                if (!reader.Read())
                    break;
                if (reader.TokenType == JsonTokenType.EndObject)
                    return read;
                bool events = reader.ValueTextEquals("events"u8);
                if (!reader.Read())
                    break;
                if (events && reader.TokenType == JsonTokenType.StartArray)
                {
                    read.EventsOpen = (int)reader.BytesConsumed;
                    if (!ReadEvents(ref reader, erased, read, ref resumable))
                        break;
                }
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip())
                    break;
            }
        }
        catch (JsonException)
        {
            // Damaged rather than cut short: the rest is unreadable from the same place.
        }
        read.RestFrom = resumable;
        return read;
    }

    /// <summary>Reads the elements up to the array's end; false when the line gives out first, with <paramref name="resumable"/> where the unread rest starts.</summary>
    private static bool ReadEvents(ref Utf8JsonReader reader, ErasedInstallations erased, Reading read, ref int resumable)
    {
        while (true)
        {
            resumable = (int)reader.BytesConsumed;
            if (!reader.Read())
                return false;
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                read.EventsClose = (int)reader.TokenStartIndex;
                return true;
            }
            int start = (int)reader.TokenStartIndex;
            bool theirs = false;
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                if (!ReadEvent(ref reader, erased, out theirs))
                    return false;
            }
            else if (reader.TokenType == JsonTokenType.StartArray && !reader.TrySkip())
                return false;
            read.Events.Add(new Element(start, (int)reader.BytesConsumed, theirs));
        }
    }

    /// <summary>Reads one event object to its end; false when the line gives out inside it.</summary>
    private static bool ReadEvent(ref Utf8JsonReader reader, ErasedInstallations erased, out bool theirs)
    {
        theirs = false;
        int depth = reader.CurrentDepth;
        while (true)
        {
            if (!reader.Read())
                return false;
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == depth)
                return true;
            bool isId = reader.ValueTextEquals("installation_id"u8);
            if (!reader.Read())
                return false;
            if (isId && reader.TokenType == JsonTokenType.String && IsTheirs(ref reader, erased))
                theirs = true;
            else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip())
                return false;
        }
    }

    /// <summary>Whether the string the reader is on, unescaped, is an id of theirs.</summary>
    private static bool IsTheirs(ref Utf8JsonReader reader, ErasedInstallations erased)
    {
        if (!reader.ValueIsEscaped)
            return erased.IsTheirs(reader.ValueSpan);
        // Six bytes an escaped character at most: a longer string cannot unescape to an id of the game's form.
        if (reader.ValueSpan.Length > 6 * InstallationDigest.IdLength)
            return false;
        Span<byte> id = stackalloc byte[reader.ValueSpan.Length];
        return erased.IsTheirs(id[..reader.CopyString(id)]);
    }
}
