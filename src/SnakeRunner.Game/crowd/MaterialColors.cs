namespace SnakeRunner.Game.Crowds;

/// <summary>The colour groups a level's crowd can wear.</summary>
public enum MaterialColors
{
    red = 0,
    blue = 1,
    green = 2,
}
