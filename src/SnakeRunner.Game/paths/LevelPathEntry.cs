
namespace SnakeRunner.Game.Paths;

/// <summary>One path of the designer's level list: its kind, target length and running speed.</summary>
public sealed class LevelPathEntry
{
    public PathType pathType;
    public float lenght;
    public float speed;
}
