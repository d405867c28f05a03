namespace SnakeRunner.Game.Paths;

/// <summary>One path of a level as the designer lists it: its kind, target length and running speed, and the holder made for it.</summary>
public struct PathsVertexFollowed
{
    public PathVertex? pathVertex;
    public PathType pathType;
    public float lenght;
    public float speed;
}
