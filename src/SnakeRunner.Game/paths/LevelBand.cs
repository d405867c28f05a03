namespace SnakeRunner.Game.Paths;

/// <summary>
/// The difficulty of a run of levels, from <see cref="fromLevel"/> up to the next band's first level:
/// how many of the listed runner roads the level has and how long they are, how thickly blocks are
/// strewn, and how its walls and finale rows are numbered. A band of every listed road at full
/// length and blocks, numbered 1 to 19 without shares, plays the level list as it is written.
/// </summary>
public sealed class LevelBand : IDesignerValues
{
    public const int HighestLevel = 1_000_000;

    [ValueRange(1, HighestLevel)]
    public int fromLevel = 1;

    /// <summary>The first this many runner roads of the level list (all of them when it lists fewer), with the flights between them and the finale after them.</summary>
    [ValueRange(1, LevelDesignCheck.MaxPaths)]
    public int runnerRoads = 3;

    /// <summary>The runner roads' listed lengths are multiplied by this.</summary>
    [ValueRange(0.1f, 10f)]
    public float roadLengthScale = 1f;

    /// <summary>The blocks' density, <c>densiteBlock</c>, is multiplied by this.</summary>
    [ValueRange(0f, 4f)]
    public float blockDensityScale = 1f;

    public WallNumbers runnerWalls = new();

    /// <summary>Each of the finale's walls; a row's share of the cherries grows with the row, so the rows add up to the share of the whole crowd.</summary>
    public WallNumbers finaleWalls = new();

    /// <summary>A band that plays the level list as it is written: every runner road at its length, every block, walls and rows numbered 1 to 19.</summary>
    public static LevelBand AsListed() => new() { runnerRoads = LevelDesignCheck.MaxPaths };
}
