using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Strews decorations at random along one path, across its width and a little beyond, again whenever the path is rebuilt.</summary>
public sealed class RandomObjectInPath : UsePath
{
    public RandomObject[] RandomObjects = Array.Empty<RandomObject>();
    public List<SceneObject> allObjects = new();
    private PathVertex? _watched;

    protected override void Start()
    {
        pathV ??= Runtime.FindObjectOfType<Path>();
        if (pathV is null)
            return;
        if (pathV is PathVertex generated)
        {
            _watched = generated;
            generated.pathUpdated += Layout;
            // A generated path built before this start would otherwise wait for the next rebuild.
            if (generated.path is null)
                return;
        }
        Layout();
    }

    protected override void OnDestroy()
    {
        if (_watched is not null)
            _watched.pathUpdated -= Layout;
    }

    private void Layout()
    {
        foreach (SceneObject o in allObjects)
        {
            if (!o.IsDestroyed)
                Destroy(o);
        }
        allObjects = new List<SceneObject>();
        if (pathV?.path is not { } path)
            return;
        float w = pathV.pathWidht;
        foreach (RandomObject r in RandomObjects)
        {
            if (r.template is null)
            {
                Log.Warning($"RandomObjectInPath on '{Name}' has a decoration without a template.");
                continue;
            }
            // A path too short for both gaps gets nothing rather than something in a gap.
            float gap = Math.Max(0f, r.gap) / Math.Max(path.length, 1e-6f);
            int count = gap < 0.5f ? Mathf.CeilToInt(r.densite * path.length / 100f) : 0;
            for (int i = 0; i < count; i++)
            {
                SceneObject o = Instantiate(r.template, Transform);
                float t = Random.Range(gap, 1f - gap);
                Vector3 p = path.GetPointAtTime(t, EndOfPathInstruction.Stop);
                Vector3 e = Rotation.ToEuler(path.GetRotation(t, EndOfPathInstruction.Stop));
                o.Transform.Rotation = Rotation.Euler(e.X, e.Y, e.Z + 90f);
                p += o.Transform.Right * Random.Range(-w - r.padding, r.padding + w);
                p += o.Transform.Up * Random.Range(r.minY, r.maxY);
                o.Transform.Position = p;
                allObjects.Add(o);
            }
        }
    }
}
