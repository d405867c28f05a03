namespace SnakeRunner.Game.Crowds;

/// <summary>The object tags the crowd's head tells road objects apart by; level content must carry them.</summary>
public static class ObjectTags
{
    public const string DoubleCherry = "DoubleCherry";
    public const string WallObstacle = "WallObstacle";
    public const string Block = "Block";
    public const string Diamond = "Diamond";
    public const string JumpObstacle = "JumpObstacle";
}
