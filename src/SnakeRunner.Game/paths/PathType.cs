namespace SnakeRunner.Game.Paths;

/// <summary>The kind of a level's path: a road to run on, a jump to fly along, or the flight onto the end platform.</summary>
public enum PathType
{
    runner = 0,
    flight = 1,
    finalFlight = 2,
}
