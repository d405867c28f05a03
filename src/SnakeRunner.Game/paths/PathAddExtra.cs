using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// One line of extras along a path: a number of objects of one kind spaced evenly between the two
/// paddings, shifted sideways by the offsets the manager drew for the line's pattern, optionally
/// lifted onto the tops of bounce arcs.
/// </summary>
public sealed class PathAddExtra
{
    /// <summary>The manager that laid this line out last, whose templates and random source the line's objects come from.</summary>
    public PathExtraManager? extraManager { get; private set; }

    public Path? pathV;
    public ExtraType typeExtra;
    public ModeSeriaExtra modeSeriaExtraX;
    public float paddingX;
    public float paddingStart;
    public float paddingEnd;
    public bool modePingPong;
    public float pingPongHeight = 1f;
    public float pingPongFrequence = 1f;
    public int countGeneratorObjects;
    public List<SceneObject?> extraCreated = new();

    /// <summary>The distance along the path of each object of <see cref="extraCreated"/>, where it was placed.</summary>
    public List<float> laidAt = new();
    private int _tmpScoreMt;

    public void Init(PathExtraManager manager, Vector3[] generatorObjectsP)
    {
        extraManager = manager;
        if (pathV?.path is not null)
            OnPathModified(generatorObjectsP);
    }

    /// <summary>Replaces the line's objects by one per offset, the k-th at paddingStart + spacing × (k + 1).</summary>
    public void OnPathModified(Vector3[] generatorObjects)
    {
        foreach (SceneObject? created in extraCreated)
        {
            if (created is { IsDestroyed: false })
                created.Runtime.Destroy(created);
        }
        extraCreated.Clear();
        laidAt.Clear();
        if (pathV?.path is not { } path || generatorObjects.Length == 0)
            return;
        float spacing = (path.length - paddingStart - paddingEnd) / generatorObjects.Length;
        _tmpScoreMt = 2;
        for (int k = 0; k < generatorObjects.Length; k++)
        {
            float d = paddingStart + spacing * (k + 1);
            Place(GetObjectOfType(typeExtra, pathV.Transform, d, generatorObjects.Length), generatorObjects[k], d, path);
        }
    }

    /// <summary>
    /// A fresh clone of the template of <paramref name="extraType"/>'s kind, set up as the kind says,
    /// or none for an empty slot: a wall laid at <paramref name="d"/> is numbered for the crowd the
    /// cherries before it can give, a row of a line of <paramref name="rows"/> for its part of the
    /// crowd all of them can. Only the layout of the line calls it, after starting the running
    /// multiplier at 2.
    /// </summary>
    private SceneObject? GetObjectOfType(ExtraType extraType, Transform parent, float d, int rows)
    {
        PathExtraManager? manager = extraManager;
        if (manager?.kinds.Of(extraType) is not { } kind)
            return null;
        SceneObject? clone = Clone(manager, kind.Template, parent);
        switch (kind.Setup)
        {
            case ExtraSetup.NumberedWall:
                clone?.GetComponentInChildren<INumberedExtra>(true)?.Number(manager.Random, 1, manager.band.runnerWalls, manager.CrowdBy(this, d));
                break;
            case ExtraSetup.NumberedWallGroup:
                // Row k of n takes k parts of the 1 + 2 + ... + n the whole crowd is split into.
                int row = _tmpScoreMt / 2;
                float part = manager.FullCrowd() * row / (rows * (rows + 1) / 2f);
                clone?.GetComponentInChildren<INumberedExtra>(true)?.Number(manager.Random, _tmpScoreMt, manager.band.finaleWalls, part);
                _tmpScoreMt += 2;
                break;
        }
        return clone;
    }

    private static SceneObject? Clone(PathExtraManager manager, Prefab? template, Transform parent)
    {
        if (template is not null)
            return manager.Instantiate(template, parent);
        manager.Log.Warning($"PathExtraManager on '{manager.Name}' has no template for an extra; the slot stays empty.");
        return null;
    }

    private void Place(SceneObject? obj, Vector3 offset, float d, VertexPath path)
    {
        if (modePingPong)
        {
            // The top of the arc before the one holding d, so the extra hangs where the bounce peaks.
            float f = MathF.PI / pingPongFrequence;
            d = f * 0.5f + f * (MathF.Truncate(d / f) - 1f);
        }
        extraCreated.Add(obj);
        laidAt.Add(d);
        if (obj is null)
            return;
        obj.SetActive(true);
        foreach (UsePath user in obj.GetComponentsInChildren<UsePath>(includeInactive: true))
            user.pathV = pathV;
        Vector3 position = modePingPong
            ? path.GetPointAtDistanceModePingPong(d, pingPongHeight, pingPongFrequence, EndOfPathInstruction.Stop)
            : path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        Vector3 e = Rotation.ToEuler(path.GetRotationAtDistance(d, EndOfPathInstruction.Stop));
        Transform t = obj.Transform;
        t.Rotation = Rotation.Euler(e.X, e.Y, e.Z + 90f);
        t.Position = position + t.Up * offset.Y + t.Right * offset.X + t.Forward * offset.Z;
    }
}
