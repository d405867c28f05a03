using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Takes the traps out of a laid runner road: a cherry or diamond just before a wall or block in
/// its lane moves sideways out of that lane, and a block in the lane of a run of cherries, just
/// beyond a pickup, or beside a wall with no room to pass between them, moves to a lane clear of
/// them. A pickup or block with no clear lane goes.
/// </summary>
internal sealed class PickupClearance
{
    /// <summary>Sideways step of the lanes tried, nearest first.</summary>
    private const float LaneStep = 0.1f;

    /// <summary>Pickups of one run share their lane to well within this.</summary>
    private const float SameLane = 0.01f;

    /// <summary>The room a crowd needs to pass between a block and a wall beside it: the head and a hand's miss either side.</summary>
    public const float PassingGap = 1.2f;

    private readonly LevelDesign _design;
    private readonly ExtraKinds _kinds;
    private readonly List<Placed> _pickups = new();
    private readonly List<Placed> _walls = new();
    private readonly List<Placed> _blocks = new();

    public PickupClearance(LevelDesign design, ExtraKinds kinds)
    {
        _design = design;
        _kinds = kinds;
    }

    /// <summary>Pickups taken away because no lane was clear, by the total each counted in.</summary>
    public Dictionary<ExtraCounter, int> Removed { get; } = new();

    /// <summary>Clears one runner road of its traps; <paramref name="lines"/> are every extras line, of which those on <paramref name="road"/> count.</summary>
    public void Clear(PathVertex road, IEnumerable<PathAddExtra> lines, IEnumerable<SceneObject> blocks)
    {
        if (road.path is not { } path || !(_design.pickupClearance > 0f || _design.lineClearance > 0f))
            return;
        _pickups.Clear();
        _walls.Clear();
        _blocks.Clear();
        foreach (PathAddExtra line in lines)
        {
            if (line.pathV != road || _kinds.Of(line.typeExtra) is not { } kind)
                continue;
            List<Placed>? into = kind.Effect switch
            {
                ExtraEffect.Grow or ExtraEffect.Score => _pickups,
                ExtraEffect.CostsMembers => _walls,
                _ => null,
            };
            for (int k = 0; into is not null && k < line.extraCreated.Count; k++)
            {
                if (line.extraCreated[k] is { IsDestroyed: false } o)
                    into.Add(new Placed(o, kind, line.laidAt[k], Across(path, o, line.laidAt[k]), line, k));
            }
        }
        foreach (SceneObject o in blocks)
        {
            if (o.IsDestroyed || KindOf(o) is not { } kind)
                continue;
            float d = path.GetClosestTimeOnPath(o.Transform.Position) * path.length;
            _blocks.Add(new Placed(o, kind, d, Across(path, o, d), null, -1));
        }
        // The pickups first: where the blocks may stand depends on where the pickups ended up.
        MoveOutOfTraps(_pickups, road.pathWidht - _design.padding, (p, x) => _walls.Exists(w => Before(p, x, w, w.X)));
        MoveOutOfTraps(_blocks, Math.Max(0f, road.pathWidht + _design.blockPadding), Trapping);
    }

    /// <summary>Moves every one of <paramref name="placed"/> that is <paramref name="trapped"/> in its lane to a lane within <paramref name="range"/> that is not, and drops the ones that had to go.</summary>
    private void MoveOutOfTraps(List<Placed> placed, float range, Func<Placed, float, bool> trapped)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            Placed p = placed[i];
            if (trapped(p, p.X))
                placed[i] = MoveOrRemove(p, range, x => !trapped(p, x));
        }
        placed.RemoveAll(p => float.IsNaN(p.X));
    }

    /// <summary>Whether a block at <paramref name="x"/> stands just beyond a pickup in its lane, beside a wall too close to pass between, or in the lane of a run of cherries or just beyond it.</summary>
    private bool Trapping(Placed block, float x)
    {
        foreach (Placed w in _walls)
        {
            bool beside = MathF.Abs(block.D - w.D) < block.Kind.HalfLength + w.Kind.HalfLength + _design.pickupClearance;
            if (beside && MathF.Abs(x - w.X) < block.Kind.HalfWidth + w.Kind.HalfWidth + PassingGap)
                return true;
        }
        foreach (Placed p in _pickups)
        {
            if (Before(p, p.X, block, x))
                return true;
        }
        if (!(_design.lineClearance > 0f))
            return false;
        for (int i = 0; i < _pickups.Count; i++)
        {
            Placed first = _pickups[i];
            if (first.Kind.Effect != ExtraEffect.Grow)
                continue;
            int last = i;
            while (last + 1 < _pickups.Count && _pickups[last + 1].Line == first.Line && MathF.Abs(_pickups[last + 1].X - first.X) < SameLane)
                last++;
            if (last > i && Overlap(first, first.X, block, x))
            {
                float front = block.D - block.Kind.HalfLength;
                if (front <= _pickups[last].D + _design.lineClearance && block.D + block.Kind.HalfLength >= first.D)
                    return true;
            }
            i = last;
        }
        return false;
    }

    /// <summary>Whether <paramref name="hazard"/> at <paramref name="hx"/> overlaps a pickup at <paramref name="px"/> or lies within the clearance beyond it, in the same lane.</summary>
    private bool Before(Placed pickup, float px, Placed hazard, float hx)
    {
        if (!Overlap(pickup, px, hazard, hx))
            return false;
        float front = hazard.D - hazard.Kind.HalfLength - pickup.Kind.HalfLength;
        return pickup.D >= front - _design.pickupClearance && pickup.D <= hazard.D + hazard.Kind.HalfLength + pickup.Kind.HalfLength;
    }

    private static bool Overlap(Placed a, float ax, Placed b, float bx) => MathF.Abs(ax - bx) < a.Kind.HalfWidth + b.Kind.HalfWidth;

    /// <summary>Moves the object to the nearest lane within <paramref name="range"/> of the middle that is <paramref name="clear"/>, or removes it when there is none (its lane then reads NaN).</summary>
    private Placed MoveOrRemove(Placed p, float range, Func<float, bool> clear)
    {
        int steps = (int)MathF.Floor(2f * range / LaneStep + 1e-3f);
        float best = float.NaN;
        for (int i = 0; i <= steps; i++)
        {
            float x = -range + i * LaneStep;
            if (clear(x) && (float.IsNaN(best) || MathF.Abs(x - p.X) < MathF.Abs(best - p.X)))
                best = x;
        }
        if (float.IsNaN(best))
        {
            if (p.Line is not null && p.Kind.CounterOn(PathType.runner) is not ExtraCounter.None and var counter)
                Removed[counter] = Removed.GetValueOrDefault(counter) + 1;
            // The slot stays, empty, so the line's objects still match its offsets.
            if (p.Line is not null)
                p.Line.extraCreated[p.Index] = null;
            p.Object.Runtime.Destroy(p.Object);
            return p with { X = float.NaN };
        }
        p.Object.Transform.Position += p.Object.Transform.Right * (best - p.X);
        return p with { X = best };
    }

    /// <summary>How far across the road from its middle the object stands, along its own sideways axis.</summary>
    private static float Across(VertexPath path, SceneObject o, float d) =>
        System.Numerics.Vector3.Dot(o.Transform.Position - path.GetPointAtDistance(d, EndOfPathInstruction.Stop), o.Transform.Right);

    /// <summary>The kind of a strewn object: its own tag's or the first tagged child's.</summary>
    private ExtraKind? KindOf(SceneObject o)
    {
        if (_kinds.OfTag(o.Tag) is { } kind)
            return kind;
        foreach (Transform child in o.Transform.Children)
        {
            if (KindOf(child.SceneObject) is { } found)
                return found;
        }
        return null;
    }

    private readonly record struct Placed(SceneObject Object, ExtraKind Kind, float D, float X, PathAddExtra? Line, int Index);
}
