using System.Security.Cryptography;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// Gives the installation a random id on its first run and the same id on every later run, for as
/// long as the id file is kept.
/// </summary>
public sealed class InstallationIdProvider
{
    private string _installationId;
    private readonly bool _canSave;

    /// <summary>
    /// Reads the id from the data folder, or makes and stores a new one when there is none usable;
    /// in a data folder that cannot be written (<paramref name="canSave"/> false) a new id lasts for this run only.
    /// </summary>
    public InstallationIdProvider(string persistentDataPath, Log log, bool canSave = true)
    {
        InstallationIdFilePath = persistentDataPath + "/game_event_iid.dat";
        _canSave = canSave;
        _installationId = ReadStoredId(log) ?? CreateStoredId();
    }

    public string InstallationIdFilePath { get; }

    public string GetInstallationId() => _installationId;

    /// <summary>Replaces the id with a new one and stores it, so nothing sent from now on joins what the old id was asked to forget.</summary>
    public void Renew() => _installationId = CreateStoredId();

    /// <summary>An RFC 4122 version 4 id from a cryptographic source, as 36 lower-case characters.</summary>
    public static string NewInstallationId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        string hex = Convert.ToHexStringLower(bytes);
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}";
    }

    /// <summary>Whether the text has the 8-4-4-4-12 lower-case hexadecimal form of the ids we make.</summary>
    public static bool IsWellFormed(string text)
    {
        if (text.Length != 36)
            return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool ok = i is 8 or 13 or 18 or 23 ? c == '-' : char.IsAsciiHexDigitLower(c);
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The stored id, or null when there is none or its content is not an id. A file that cannot be read
    /// now is never replaced: a new id would split one player's events across two installations.
    /// </summary>
    private string? ReadStoredId(Log log)
    {
        StoredFileState state = TelemetryFile.Read(InstallationIdFilePath, InstallationIdFile.MaxFileBytes, out byte[]? content, out string? problem);
        switch (state)
        {
            case StoredFileState.Missing:
                return null;
            case StoredFileState.Unreadable:
                throw new StoredFileUnreadableException("installation id file", InstallationIdFilePath, problem!);
            case StoredFileState.Read when InstallationIdFile.TryRead(content!, out string? id, out problem):
                return id;
        }
        log.Warning($"Telemetry: the installation id file {InstallationIdFilePath} is damaged ({problem}); a new id replaces it.");
        return null;
    }

    private string CreateStoredId()
    {
        string id = NewInstallationId();
        if (_canSave)
            AtomicFile.WriteAllBytes(InstallationIdFilePath, InstallationIdFile.Write(id));
        return id;
    }
}
