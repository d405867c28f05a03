/*
 * Feeds thousands of damaged files to the three readers and checks that they neither throw, hang
 * nor allocate far beyond the input's size. Run picks a base file, has Mutate damage a copy, and
 * measures the bytes allocated while ReadAll offers it to each reader. An accepted input must also
 * pass a check on what was read. The counts of accepted and refused reads then show whether the
 * damage was varied enough to be useful.
 */
using KPL.GameEventProto;

namespace SnakeRunner.Telemetry.Tests;

public class ReaderFuzzTests
{
    private const int Inputs = 12_000;

    /// <summary>
    /// Boundary values to plant where a file may hold a length or count; 0x7000_0000 is about 1.9
    /// billion, so a reader that reserved that much up front would break the allocation limit.
    /// </summary>
    private static readonly int[] Extremes = [0, -1, 1, int.MaxValue, int.MinValue, 0x7000_0000, 0x100_0000, 255];

    [Fact]
    public async Task MutatedAndRandomFilesNeverThrowHangOrAllocateWhatTheyClaim()
    {
        // Mutation starts from valid files as well as hostile ones, since bytes close to a valid
        // file get deeper into a reader.
        byte[][] bases =
        [
            EventListFile.Write(Samples.ThreeEvents()),
            EventListFile.Write([.. Enumerable.Range(0, 12).Select(Samples.GameEvent)]),
            EventListFile.Write([]),
            ProtoDataFile.Write(new OrderedDictionary<string, object> { ["played_games"] = 4, ["total_app_time"] = 81.5f }),
            InstallationIdFile.Write(InstallationIdProvider.NewInstallationId()),
            .. HostileFiles.All.Select(row => (byte[])row[1]),
        ];
        // A reader that hangs on some input fails the test with a timeout instead of stalling the run.
        (int accepted, int refused, string? excess) = await Task.Run(() => Run(bases, new Random(20261223))).WaitAsync(TimeSpan.FromMinutes(3));

        Assert.Null(excess);
        // Both outcomes must be common, or the mutations are not reaching past the first checks.
        Assert.True(accepted >= 20, $"only {accepted} inputs were accepted");
        // Each input is offered to three readers, giving 36,000 outcomes, so more than a third of
        // them must be refusals.
        Assert.True(refused > Inputs, $"only {refused} inputs were refused");
    }

    /// <summary>
    /// Runs without awaiting, because the allocation counter belongs to the current thread. It
    /// stops at the first excess and returns the text, leaving the assertion to the caller.
    /// </summary>
    private static (int Accepted, int Refused, string? Excess) Run(byte[][] bases, Random random)
    {
        int accepted = 0, refused = 0;
        for (int i = 0; i < Inputs; i++)
        {
            byte[] input = Mutate(bases[random.Next(bases.Length)], bases, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            int read = ReadAll(input);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit is 1 MiB plus 200 bytes per input byte: a 300-byte input may cost
            // 1,108,576 bytes. That also has to cover the second write, read and comparison in
            // ReadAll.
            if (allocated > (1 << 20) + 200L * input.Length)
                return (accepted, refused, $"input {i} of {input.Length} bytes made the readers allocate {allocated} bytes");
            accepted += read;
            refused += 3 - read;
        }
        return (accepted, refused, null);
    }

    /// <summary>Feeds the input to the three readers; whatever one accepts must write and read back the same.</summary>
    private static int ReadAll(byte[] input)
    {
        int read = 0;
        if (EventListFile.TryRead(input, out List<Event>? events, out _))
        {
            read++;
            Assert.True(EventListFile.TryRead(EventListFile.Write(events), out List<Event>? again, out string? problem), problem);
            // Events are compared through their JSON text, which covers order and content
            // together.
            Assert.Equal(Event.ToJson(events), Event.ToJson(again));
        }
        if (ProtoDataFile.TryRead(input, out OrderedDictionary<string, object>? counters, out _))
        {
            read++;
            Assert.True(ProtoDataFile.TryRead(ProtoDataFile.Write(counters), out OrderedDictionary<string, object>? again, out string? problem), problem);
            Assert.Equal(counters, again);
        }
        if (InstallationIdFile.TryRead(input, out string? id, out _))
        {
            read++;
            // An id is checked for its form only; it is not written again.
            Assert.True(InstallationIdProvider.IsWellFormed(id));
        }
        return read;
    }

    /// <summary>
    /// Applies one to three edits in sequence. A case whose guard fails, such as a bit flip on an
    /// empty list, falls to the default, which returns at once and drops the earlier edits.
    /// </summary>
    private static byte[] Mutate(byte[] source, byte[][] bases, Random random)
    {
        // Works on a copy, because the base arrays are reused by later inputs.
        var bytes = new List<byte>(source);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(9))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2 when bytes.Count >= 4:
                    // Moves the position back so that four bytes fit: in a 10-byte input, position
                    // 8 becomes 6.
                    at = Math.Min(at, bytes.Count - 4);
                    // One time in four the number is any non-negative int, otherwise one of the
                    // extremes.
                    byte[] value = BitConverter.GetBytes(random.Next(4) == 0 ? random.Next() : Extremes[random.Next(Extremes.Length)]);
                    for (int k = 0; k < 4; k++)
                        bytes[at + k] = value[k];
                    break;
                case 3:
                    // Cuts the tail; at position 0 this leaves an empty input, which later edits
                    // must cope with.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    bytes.InsertRange(at, RandomBytes(random, 1 + random.Next(8)));
                    break;
                case 5 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(8)));
                    break;
                case 6 when bytes.Count > 0:
                    int length = Math.Min(bytes.Count - at, 1 + random.Next(40));
                    // GetRange copies the piece first, so inserting it into the same list
                    // duplicates the original bytes.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 7:
                    byte[] other = bases[random.Next(bases.Length)];
                    int from = random.Next(other.Length);
                    // Joins the head of this input to the tail of another base, which can change
                    // the file kind midway.
                    bytes.RemoveRange(at, bytes.Count - at);
                    bytes.AddRange(other.AsSpan(from).ToArray());
                    break;
                default:
                    // Pure noise, sometimes behind a valid header so the decoder gets past its first check.
                    return random.Next(2) == 0
                        ? RandomBytes(random, random.Next(300))
                        : [.. source.AsSpan(0, Math.Min(17, source.Length)), .. RandomBytes(random, random.Next(300))];
            }
        }
        return [.. bytes];
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        byte[] bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
