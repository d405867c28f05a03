using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>Moves a telemetry file whose content does not decode out of the way, kept beside it for inspection.</summary>
internal static class StoredFileAside
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Moves the file to "name.corrupt" and logs one warning saying what happens instead.</summary>
    public static void Move(string path, string what, string problem, string instead, Log log)
    {
        string aside = path + CorruptSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Warning($"Telemetry: the {what} {path} cannot be read ({problem}); kept as {aside}, {instead}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Telemetry: the {what} {path} cannot be read ({problem}) nor moved aside ({e.Message}); {instead}.");
        }
    }
}
