using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// One kind of thing the crowd meets on the road, as everything that lays, meets, counts, colours
/// or steers round it reads it: the stored type and the tag its touchable parts carry, the
/// template, where it is laid and how each clone is set up, what it does to the crowd, its sound,
/// and what the built-in pilot thinks of it.
/// </summary>
public sealed record ExtraKind
{
    /// <summary>The type extras lines store; <see cref="ExtraType.empty"/> for a kind no line lays.</summary>
    public ExtraType Type { get; init; } = ExtraType.empty;

    public required string Tag { get; init; }

    /// <summary>What a line clones; the scene sets it where it is wired.</summary>
    public Prefab? Template { get; init; }

    /// <summary>The layings in the order the layout draws them on a path of their kind.</summary>
    public IReadOnlyList<ExtraLaying> Laid { get; init; } = [];

    public ExtraSetup Setup { get; init; }

    public ExtraEffect Effect { get; init; }

    /// <summary>Members gained or score won; walls and blocks take what their number or the whole crowd says.</summary>
    public int Amount { get; init; }

    public required string Sound { get; init; }

    public ExtraTheme Theme { get; init; }

    /// <summary>How much the pilot wants to go through one (negative: to keep clear); for a wall, per point of its number.</summary>
    public float PilotWeight { get; init; }

    /// <summary>How far from its middle the head still touches one.</summary>
    public float PilotReach { get; init; }

    /// <summary>For what hurts: half its length along the road plus the head's radius, so it is kept clear from entry to exit.</summary>
    public float PilotDepth { get; init; }

    /// <summary>Half the width one is drawn across the road: where its lane ends, for keeping pickups and hazards apart.</summary>
    public float HalfWidth { get; init; }

    /// <summary>Half the length one is drawn along the road.</summary>
    public float HalfLength { get; init; }

    /// <summary>The total a taken one counts in: the counter of its laying on the kind of path it was taken on.</summary>
    public ExtraCounter CounterOn(PathType road)
    {
        foreach (ExtraLaying laying in Laid)
        {
            if (laying.On == road)
                return laying.Counter;
        }
        return ExtraCounter.None;
    }
}
