namespace SnakeRunner.Game.Paths;

/// <summary>
/// Where and how thickly a kind is laid: on every path of one kind, at a designer density per 100
/// units, spread across the road by a designer pattern, counted in one of the level start's totals,
/// optionally hung on the tops of the bounce arcs. A laying without a pattern is strewn at random
/// by the road itself, not by the extras lines; it only counts towards the level's size.
/// </summary>
public sealed record ExtraLaying(
    PathType On,
    Func<LevelDesign, float> Density,
    Func<LevelDesign, ModeSeriaExtra>? Spread,
    ExtraCounter Counter = ExtraCounter.None,
    bool OnBounceTops = false);
