namespace SnakeRunner.Game.Paths;

/// <summary>Builds the road's meshes from a path a holder has just made; the road folder provides it, so paths know nothing of meshes.</summary>
public interface IRoadBuilder
{
    /// <summary>Builds the road along <paramref name="path"/>, <paramref name="width"/> either side of it, its underside flat at height <paramref name="undersideY"/>.</summary>
    void Build(VertexPath path, float width, float undersideY);
}
