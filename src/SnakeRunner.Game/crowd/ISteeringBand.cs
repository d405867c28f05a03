namespace SnakeRunner.Game.Crowds;

/// <summary>The band the leader is steered in, as the crowd that follows it needs to know it; the game's steering provides it.</summary>
public interface ISteeringBand
{
    /// <summary>How far the leader may go to either side of the path.</summary>
    float sideLimit { get; }
}
