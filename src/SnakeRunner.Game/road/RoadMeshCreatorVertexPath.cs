using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Road;

/// <summary>The road builder fed with a generated vertex path; the generators install the path and rebuild it themselves.</summary>
public sealed class RoadMeshCreatorVertexPath : RoadMeshCreator, IRoadBuilder
{
    public VertexPath? vertexPath;

    public override VertexPath? path => vertexPath;

    public void Build(VertexPath path, float width, float undersideY)
    {
        roadWidth = width;
        vertexPath = path;
        planXZpositionY = undersideY;
        Initialized();
    }

    /// <summary>Rebuilds the road when there is a path to build from.</summary>
    public void CreatePath()
    {
        if (vertexPath is not null)
            Initialized();
    }

    /// <summary>A change of an edited path does not concern a generated road.</summary>
    public override void PathUpdated()
    {
    }
}
