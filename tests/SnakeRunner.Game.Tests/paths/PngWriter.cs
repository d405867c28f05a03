/*
 * Builds a grey-scale PNG in memory. Grey collects the rows, compresses them, and writes header,
 * data and end mark in that order through Chunk, which frames each block with its length and the
 * checksum from Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>Writes 8-bit grey-scale PNG files, enough for the designer images our tests generate.</summary>
internal static class PngWriter
{
    public static byte[] Grey(int width, int height, Func<int, int, byte> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no row filter
            for (int x = 0; x < width; x++)
                raw.WriteByte(pixel(x, y));
        }
        var compressed = new MemoryStream();
        // The compressor writes its last bytes when it is disposed, so this block has to end
        // before compressed is read.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Thirteen bytes: four for the width, four for the height and five single-byte settings.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample; colour type 0 (grey), default compression, filter and no interlace follow as zeros
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, whereas the checksum covers type and data. Empty data, as
    /// in the end mark, still gets a length of 0 and a checksum over its type.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typeBytes, data));
        png.Write(number);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        // The register starts with all bits set and is inverted at the end, as PNG requires; each
        // byte is worked in lowest bit first.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in type.Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
