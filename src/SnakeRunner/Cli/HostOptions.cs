namespace SnakeRunner.Cli;

/// <summary>What the command line asked for, checked and ready to run.</summary>
public sealed record HostOptions
{
    /// <summary>Frames the window host runs before it saves a screenshot when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game or the user quits.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public required string DataDirectory { get; init; }

    /// <summary>The content folder (scene.json and Resources/); null takes the one next to the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where telemetry batches go instead of the settings asset's production URL.</summary>
    public Uri? TelemetryEndpoint { get; init; }

    /// <summary>Report no network, so telemetry keeps every event on disk.</summary>
    public bool Offline { get; init; }

    /// <summary>Stop after this many levels have ended; null plays on.</summary>
    public int? Levels { get; init; }

    /// <summary>The highest frame rate --fps and the preference may ask for.</summary>
    public const int MaximumFps = 240;

    /// <summary>Frames per second asked for instead of the game's own target; null keeps the game's.</summary>
    public int? Fps { get; init; }

    /// <summary>Every log line on the terminal, not only warnings, errors and the start and stop lines.</summary>
    public bool Verbose { get; init; }

    /// <summary>A pilot plays the game: the built-in one, or with <see cref="HumanPilot"/> one with a person's limits.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The pilot plays with a person's limits (late reactions, only what is on screen, a hand's pace and aim), seeded by <see cref="Seed"/>.</summary>
    public bool HumanPilot { get; init; }

    /// <summary>The scene to play: "game", or "column" or "delayed" for an earlier crowd.</summary>
    public string Scene { get; init; } = GameLauncher.GameSceneChoice;

    /// <summary>Open the noise tuning tool instead of the game.</summary>
    public bool TuneNoise { get; init; }

    /// <summary>Full path of the PNG to save of the last frame (window host only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>The frame count the window host stops at: the one asked for, or the screenshot default.</summary>
    public int? FrameLimit => Frames ?? (Screenshot is null ? null : DefaultScreenshotFrames);
}
