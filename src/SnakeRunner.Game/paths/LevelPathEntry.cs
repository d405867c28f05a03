
namespace SnakeRunner.Game.Paths;

/// <summary>One path of the designer's level list: its kind, target length and running speed.</summary>
public sealed class LevelPathEntry : IDesignerValues
{
    public PathType pathType;
    [ValueRange(ValueRule.Length)]
    public float lenght;
    [ValueRange(ValueRule.Positive)]
    [ValueRange(0f, LevelDesignCheck.MaxPathSpeed)]
    public float speed;
}
