using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// Puts a striped ramp across the end of every road the crowd jumps off, so a jump reads as a jump
/// rather than a crack between two roads. Each ramp belongs to its road and goes with it.
/// </summary>
public sealed class JumpRamps : Behaviour
{
    public PathsVertexManager? manager;
    public Prefab? ramp;

    /// <summary>Length of the ramp along the road; it ends where the road does.</summary>
    public float length = 2.5f;

    protected override void Awake()
    {
        if (manager is not null)
            manager.onEndPathsCreated += Place;
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
            manager.onEndPathsCreated -= Place;
    }

    private void Place()
    {
        if (manager is null || ramp is null)
            return;
        PathsVertexFollowed[] paths = manager.listPaths;
        for (int i = 0; i + 1 < paths.Length; i++)
        {
            if (paths[i].pathType != PathType.runner || paths[i + 1].pathType == PathType.runner)
                continue;
            if (paths[i].pathVertex is not { path: { } road } holder)
                continue;
            float at = Math.Max(0f, road.length - length * 0.5f);
            RoadFrame(road, at, out var rotation);
            Instantiate(ramp, road.GetPointAtDistance(at, EndOfPathInstruction.Stop), rotation, holder.Transform);
        }
    }

    /// <summary>The road's frame at a distance, upright on it and facing along it, as the extras are placed.</summary>
    private static void RoadFrame(VertexPath road, float at, out System.Numerics.Quaternion rotation)
    {
        System.Numerics.Vector3 e = Rotation.ToEuler(road.GetRotationAtDistance(at, EndOfPathInstruction.Stop));
        rotation = Rotation.Euler(e.X, e.Y, e.Z + 90f);
    }
}
