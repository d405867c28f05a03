namespace SnakeRunner.Game;

/// <summary>
/// A person's limits for the pilot to play with: it acts on what it saw a moment ago, sees only
/// what the camera shows, drags at a hand's pace and misses the lane it aims at by a little, the
/// miss drawn from its own seed so a run plays the same every time.
/// </summary>
public sealed record HumanLimits(int Seed)
{
    /// <summary>Seconds from seeing a thing to the hand moving for it.</summary>
    public float ReactionSeconds { get; init; } = 0.25f;

    /// <summary>Units a second a hand's drag moves the leader sideways.</summary>
    public float SteerSpeed { get; init; } = 4f;

    /// <summary>The most the lane aimed at is missed by, either way.</summary>
    public float SteerError { get; init; } = 0.3f;

    /// <summary>Seconds one miss lasts before the hand settles into another.</summary>
    public float ErrorSeconds { get; init; } = 0.5f;
}
