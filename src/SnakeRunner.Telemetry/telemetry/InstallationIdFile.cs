using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;
using KPL.Core.Utils;

namespace KPL.GameEventProto;

/// <summary>The installation id file: the id as one string object, 60 bytes for a 36-character id.</summary>
public static class InstallationIdFile
{
    /// <summary>Far more than the 60 bytes an id takes; a bigger file is not ours and is not loaded.</summary>
    public const int MaxFileBytes = 4096;

    public static byte[] Write(string installationId)
    {
        var writer = new NrbfWriter(64);
        // The string is the stream's first object, so the writer gives it id 1, the root.
        writer.Header(rootId: 1);
        writer.String(installationId);
        writer.End();
        return writer.ToArray();
    }

    /// <summary>Reads a file written by <see cref="Write"/>; anything else gives false and the reason.</summary>
    public static bool TryRead(byte[] content, [NotNullWhen(true)] out string? installationId, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            installationId = Read(content);
            problem = null;
            return true;
        }
        catch (Exception e)
        {
            // Whatever the decoder or the checks object to, the file does not hold a usable id.
            installationId = null;
            problem = e.Message;
            return false;
        }
    }

    private static string Read(byte[] content)
    {
        if (NrbfReading.Decode(content) is not PrimitiveTypeRecord<string> { Value: var text })
            throw new InvalidDataException("The file does not hold a string.");
        if (!InstallationIdProvider.IsWellFormed(text))
            throw new InvalidDataException("The stored text is not an installation id.");
        return text;
    }
}
