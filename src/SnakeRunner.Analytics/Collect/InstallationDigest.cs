using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace SnakeRunner.Collect;

/// <summary>
/// The SHA-256 digest of an installation id's UTF-8 text: what the store keeps of a deleted
/// installation instead of the id. An id is 122 random bits, so its digest cannot be turned back
/// into it by guessing, yet a collector holding an event can still tell it is that installation's.
/// </summary>
public readonly record struct InstallationDigest(ulong A, ulong B, ulong C, ulong D)
{
    public const int Bytes = 32;

    /// <summary>The length of every id a deletion can name (the game's 8-4-4-4-12 form): an id of another length was never deleted.</summary>
    public const int IdLength = 36;

    public static InstallationDigest Of(string installationId)
    {
        int most = Encoding.UTF8.GetMaxByteCount(installationId.Length);
        Span<byte> text = most <= 256 ? stackalloc byte[most] : new byte[most];
        return Of(text[..Encoding.UTF8.GetBytes(installationId, text)]);
    }

    public static InstallationDigest Of(ReadOnlySpan<byte> installationId)
    {
        Span<byte> digest = stackalloc byte[Bytes];
        SHA256.HashData(installationId, digest);
        return FromBytes(digest);
    }

    public static InstallationDigest FromBytes(ReadOnlySpan<byte> digest)
    {
        if (digest.Length != Bytes)
            throw new InvalidDataException($"an installation digest is {Bytes} bytes, not {digest.Length}");
        return new(BinaryPrimitives.ReadUInt64BigEndian(digest), BinaryPrimitives.ReadUInt64BigEndian(digest[8..]),
            BinaryPrimitives.ReadUInt64BigEndian(digest[16..]), BinaryPrimitives.ReadUInt64BigEndian(digest[24..]));
    }

    public byte[] ToArray()
    {
        var digest = new byte[Bytes];
        BinaryPrimitives.WriteUInt64BigEndian(digest, A);
        BinaryPrimitives.WriteUInt64BigEndian(digest.AsSpan(8), B);
        BinaryPrimitives.WriteUInt64BigEndian(digest.AsSpan(16), C);
        BinaryPrimitives.WriteUInt64BigEndian(digest.AsSpan(24), D);
        return digest;
    }

    /// <summary>Never the digest itself: the collector's lines name no installation, not even by digest.</summary>
    public override string ToString() => "an installation digest";
}
