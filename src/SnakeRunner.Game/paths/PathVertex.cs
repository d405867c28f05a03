namespace SnakeRunner.Game.Paths;

/// <summary>Holder of a generated path: the path does not exist until the holder builds it.</summary>
public abstract class PathVertex : Path
{
    public bool createOnStart = true;
    public VertexPath? vertexPath;

    public override VertexPath? path => vertexPath;

    protected override void Start()
    {
        if (createOnStart)
            PathCreated();
    }

    /// <summary>Builds the path now.</summary>
    public abstract void PathCreated();

    /// <summary>Builds the path now and lowers <paramref name="minYBounds"/> to the new path's lowest point if that is lower.</summary>
    public abstract void PathCreated(ref float minYBounds);
}
