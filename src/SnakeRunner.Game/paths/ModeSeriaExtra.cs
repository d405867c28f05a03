namespace SnakeRunner.Game.Paths;

/// <summary>How the extras of one line are spread across the road; the values are the stored ones.</summary>
public enum ModeSeriaExtra
{
    statics = 0,
    random = 1,
    randomX4 = 2,
    randomX6 = 3,
    noiseX2 = 4,
    noiseX4 = 5,
    noiseX6 = 6,
}
