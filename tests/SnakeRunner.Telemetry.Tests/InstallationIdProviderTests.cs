/*
 * Checks how InstallationIdProvider creates, stores and reuses the installation id. Tests create
 * several providers over one TempDir to imitate successive runs, and compare the file with bytes
 * assembled independently by ExpectedFile. BadIdFiles supplies content that must be treated as no
 * id at all, leading to a new id, a rewritten file and one warning in the shared sink.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.RegularExpressions;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests;

public class InstallationIdProviderTests
{
    /// <summary>
    /// The third group must start with the version digit 4 and the fourth with 8, 9, a or b. Only
    /// lower-case digits match.
    /// </summary>
    private static readonly Regex Version4 = new("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$");
    private readonly MemoryLogSink _sink = new();

    private InstallationIdProvider Provider(TempDir folder) => new(folder.Path, new Log(_sink));

    /// <summary>The id file byte by byte: header record, string record with a one-byte length, end record.</summary>
    private static byte[] ExpectedFile(string id) =>
    [
        0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
        0x06, 1, 0, 0, 0, 0x24, .. Encoding.ASCII.GetBytes(id),
        0x0B,
    ];

    [Fact]
    public void TheFirstRunMakesAVersion4IdAndWritesItAsSixtyBytes()
    {
        using var folder = new TempDir();

        InstallationIdProvider provider = Provider(folder);

        string id = provider.GetInstallationId();
        Assert.Matches(Version4, id);
        Assert.Equal(folder.Path + "/game_event_iid.dat", provider.InstallationIdFilePath);
        byte[] file = File.ReadAllBytes(provider.InstallationIdFilePath);
        // The 60 bytes are 17 for the header, 6 for the string record's type, id and length, 36
        // for the text (0x24) and 1 for the end record.
        Assert.Equal(60, file.Length);
        Assert.Equal(ExpectedFile(id), file);
        using var stream = new MemoryStream(file);
        Assert.Equal(id, ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(stream)).Value);
        Assert.Equal(["game_event_iid.dat"], folder.FileNames());
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void TheSecondRunReturnsTheSameIdAndLeavesTheFileAlone()
    {
        using var folder = new TempDir();
        string id = Provider(folder).GetInstallationId();
        string path = folder.Path + "/game_event_iid.dat";
        var longAgo = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The file is dated back to 2020, so even a rewrite with identical bytes would show in its
        // time.
        File.SetLastWriteTimeUtc(path, longAgo);

        Assert.Equal(id, Provider(folder).GetInstallationId());

        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(path));
        Assert.Equal(ExpectedFile(id), File.ReadAllBytes(path));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void NewIdsAreVersion4AndDoNotRepeat()
    {
        // With 2000 ids, a missing variant digit is practically impossible by chance. That digit
        // is at index 19, after groups of 8, 4 and 4 digits and three hyphens.
        string[] ids = Enumerable.Range(0, 2000).Select(_ => InstallationIdProvider.NewInstallationId()).ToArray();

        Assert.All(ids, id => Assert.Matches(Version4, id));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // All four variant digits turn up, so the two random bits beside the variant bits are kept.
        Assert.Equal(["8", "9", "a", "b"], ids.Select(id => id[19..20]).Distinct().Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, byte[]> BadIdFiles()
    {
        byte[] valid = InstallationIdFile.Write(InstallationIdProvider.NewInstallationId());
        // The rows fail at different depths. Cutting at 40 leaves 17 of the 36 id characters,
        // "hello" and the upper-case id are intact string files with unacceptable text, and the
        // last file is one byte over the size limit.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", valid[..40] },
            { "random bytes", [.. Enumerable.Range(0, 60).Select(i => (byte)(i * 37 + 11))] },
            { "not an id", InstallationIdFile.Write("hello") },
            { "an upper-case id", InstallationIdFile.Write("0F8FAD5B-D9CB-469F-A165-70867728950E") },
            { "an event file", EventListFile.Write(Samples.ThreeEvents()) },
            { "too large", new byte[InstallationIdFile.MaxFileBytes + 1] },
        };
        foreach (object[] row in HostileFiles.All)
            data.Add((string)row[0], (byte[])row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadIdFiles))]
    public void ABadIdFileCountsAsAbsentAndIsReplacedByANewId(string kind, byte[] content)
    {
        using var folder = new TempDir();
        // The file is in place before the provider exists, so the test holds whether it is read on
        // construction or on the first request.
        File.WriteAllBytes(folder.Path + "/game_event_iid.dat", content);

        string id = Provider(folder).GetInstallationId();

        Assert.Matches(Version4, id);
        Assert.Equal(ExpectedFile(id), File.ReadAllBytes(folder.Path + "/game_event_iid.dat"));
        Assert.Single(_sink.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains("installation id", StringComparison.Ordinal));
        // Another provider must accept the replacement file. The count below covers both
        // providers, so this second read may not warn.
        Assert.Equal(id, Provider(folder).GetInstallationId());
        Assert.True(_sink.Lines.Count == 1, kind);
    }
}
