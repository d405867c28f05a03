namespace SnakeRunner.Game.Paths;

/// <summary>The noise generators' settings of a level, one per kind of path.</summary>
public sealed class PathNoiseSettings
{
    public PathNoiseSetting runner = new();
    public PathNoiseCurveSetting flight = new();
    public PathNoiseCurveSetting finalFlight = new();
}
