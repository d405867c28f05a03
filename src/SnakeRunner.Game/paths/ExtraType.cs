namespace SnakeRunner.Game.Paths;

/// <summary>What an extras line puts on the road; the values are the stored ones.</summary>
public enum ExtraType
{
    empty = -1,
    doubleCherry = 12,
    multiplierX = 13,
    multiplierX3 = 14,
    diamond = 20,
}
