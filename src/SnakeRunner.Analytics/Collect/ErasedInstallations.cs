using System.Text;

namespace SnakeRunner.Collect;

/// <summary>
/// The installations whose events a line loses, known by the digests of their ids; those whose
/// deletion this collector was asked for itself are known by id too while it rewrites its file. An
/// event is theirs when its installation_id's digest is one of them. Lines are searched on their
/// bytes: the collector writes an event's id right after its "installation_id" key, as it came
/// (an id of the game's form holds nothing JSON escapes), so a line without such a member of theirs
/// holds none of their events.
/// </summary>
public sealed class ErasedInstallations
{
    private static ReadOnlySpan<byte> Key => "\"installation_id\":\""u8;

    private readonly HashSet<InstallationDigest> _digests;
    private readonly byte[][] _named;

    public ErasedInstallations(IEnumerable<InstallationDigest> digests)
    {
        _digests = [.. digests];
        _named = [];
    }

    private ErasedInstallations(string installationId)
    {
        _digests = [InstallationDigest.Of(installationId)];
        _named = [Encoding.UTF8.GetBytes(installationId)];
    }

    /// <summary>The one installation a player asked this collector to delete.</summary>
    public static ErasedInstallations Named(string installationId) => new(installationId);

    public int Count => _digests.Count;

    /// <summary>Some are known by digest alone: every named id's digest is among the digests too.</summary>
    private bool SomeUnnamed => _digests.Count > _named.Length;

    public void Add(InstallationDigest digest) => _digests.Add(digest);

    public bool IsTheirs(string installationId) => installationId.Length == InstallationDigest.IdLength && _digests.Contains(InstallationDigest.Of(installationId));

    /// <summary>Whether an id, as UTF-8 without escapes, is one of theirs.</summary>
    public bool IsTheirs(ReadOnlySpan<byte> installationId) => installationId.Length == InstallationDigest.IdLength && _digests.Contains(InstallationDigest.Of(installationId));

    /// <summary>Whether the bytes hold a whole id of theirs: an id named anywhere, or an installation_id member whose id is theirs.</summary>
    public bool AnyIn(ReadOnlySpan<byte> bytes)
    {
        foreach (byte[] id in _named)
        {
            if (bytes.IndexOf(id) >= 0)
                return true;
        }
        // A named id not found as text is in no member either: only the others' need their digests.
        if (!SomeUnnamed)
            return false;
        for (int at; (at = bytes.IndexOf(Key)) >= 0;)
        {
            bytes = bytes[(at + Key.Length)..];
            if (bytes.Length > InstallationDigest.IdLength && bytes[InstallationDigest.IdLength] == (byte)'"' && IsTheirs(bytes[..InstallationDigest.IdLength]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the bytes hold a whole id of theirs, or an installation_id member cut short where the
    /// bytes end or turn to what the collector never writes inside a string (a control byte, as a
    /// crash's zeros) that may be theirs: one agreeing with a named id as far as it goes, or, when
    /// some are known by digest alone, any that could begin an id of the game's form.
    /// </summary>
    public bool PartIn(ReadOnlySpan<byte> bytes)
    {
        if (AnyIn(bytes))
            return true;
        for (int at; (at = bytes.IndexOf(Key)) >= 0;)
        {
            bytes = bytes[(at + Key.Length)..];
            foreach (byte[] id in _named)
            {
                int agree = bytes.CommonPrefixLength(id);
                if (agree > 0 && (agree == bytes.Length || bytes[agree] < 0x20))
                    return true;
            }
            if (!SomeUnnamed)
                continue;
            int cut = bytes.IndexOfAnyExcept("0123456789abcdef-"u8);
            int length = cut < 0 ? bytes.Length : cut;
            if (length is > 0 and < InstallationDigest.IdLength && (cut < 0 || bytes[cut] < 0x20))
                return true;
        }
        return false;
    }
}
