namespace SnakeRunner.Engine;

/// <summary>How a <see cref="Runtime"/> is set up.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null keeps preferences in memory and writes no files.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The data folder cannot be written: what is saved there is read, and nothing is written.</summary>
    public bool ReadOnlyData { get; init; }

    /// <summary>The content folder (scene values and Resources/); defaults to "content" next to the binaries.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Seed of the random source; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The log to write to; null makes a log that writes nowhere.</summary>
    public Log? Log { get; init; }

    public IClock? Clock { get; init; }

    public static string DefaultContentDirectory() => Path.Combine(AppContext.BaseDirectory, "content");
}
