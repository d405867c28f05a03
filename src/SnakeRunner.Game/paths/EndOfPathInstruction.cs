namespace SnakeRunner.Game.Paths;

/// <summary>What a time outside [0, 1] means to a path query; the numbers are stored in designer data.</summary>
public enum EndOfPathInstruction
{
    Loop = 0,
    Reverse = 1,
    Stop = 2,
}
