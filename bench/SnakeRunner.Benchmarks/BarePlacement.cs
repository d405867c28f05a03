using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The crowd's placement arithmetic with no scene behind it: the leader's spot read straight off the
/// vertex path, the trail kept in the same ring as the crowd's, and the members as bare positions and rotations
/// instead of scene objects. It repeats the crowd's steps one for one (record the trail, walk back
/// along it, cut it, turn each member to the one ahead and stand it upright), so the crowd's cost
/// over this one is what the engine adds.
/// </summary>
internal sealed class BarePlacement
{
    private static readonly Quaternion StandUpright = Rotation.Euler(0f, 0f, 90f);

    private readonly VertexPath _road;
    private readonly float _spacing;
    private readonly TrailPoints _trail;
    private readonly List<Vector3> _snake = new();
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    public BarePlacement(VertexPath road, float spacing, IEnumerable<Vector3> trail, Vector3[] positions, Quaternion[] rotations)
    {
        _road = road;
        _spacing = spacing;
        _trail = new TrailPoints(1024);
        foreach (Vector3 point in trail.Reverse())
            _trail.AddNewest(point);
        _positions = positions;
        _rotations = rotations;
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Quaternion> Rotations => _rotations;

    /// <summary>One frame: the follower at <paramref name="distance"/> with the leader <paramref name="sideways"/> off its line.</summary>
    public void Frame(float distance, float sideways)
    {
        float t = distance / _road.length;
        Vector3 onRoad = _road.GetPointAtTime(t, EndOfPathInstruction.Stop);
        Quaternion heading = _road.GetRotation(t, EndOfPathInstruction.Stop) * StandUpright;
        Vector3 leader = onRoad + Vector3.Transform(new Vector3(sideways, 0f, 0f), heading);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, heading);

        Record(leader);
        WalkBack(leader, forward);
        Vector3 ahead = leader + 0.25f * forward;
        for (int i = 0; i < _positions.Length; i++)
        {
            Vector3 target = i == 0 ? leader : _snake[i];
            Vector3 look = ahead - _positions[i];
            _rotations[i] = look.LengthSquared() > 1e-10f ? Rotation.Heading(look) : Rotation.Euler(0f, Rotation.ToEuler(_rotations[i]).Y, 0f);
            _positions[i] = target;
            ahead = target;
        }
    }

    private void Record(Vector3 leader)
    {
        if (_trail.Count > 0 && Vector3.DistanceSquared(_trail[0], leader) < 1e-12f)
            return;
        _trail.AddNewest(leader);
    }

    private void WalkBack(Vector3 leader, Vector3 forward)
    {
        int n = _positions.Length;
        float s = _spacing;
        _snake.Clear();
        float carry = 0f;
        float since = 0f;
        for (int i = 0; i + 1 < _trail.Count; i++)
        {
            Vector3 from = _trail[i];
            Vector3 dir = _trail[i + 1] - from;
            float len = dir.Length();
            if (len < 1e-6f)
                continue;
            Vector3 u = dir / len;
            float rest;
            if (carry <= len)
            {
                float at = carry;
                while (true)
                {
                    _snake.Add(from + u * at);
                    if (len - at < s || _snake.Count >= n || s <= 0f)
                        break;
                    at += s;
                }
                rest = len - at;
                since = 0f;
            }
            else
            {
                rest = len;
            }
            if (_snake.Count >= n)
            {
                int keep = i + 2;
                _trail.KeepNewest(keep);
                return;
            }
            since += rest;
            carry = s - since;
        }
        Vector3 oldest = _trail.Count > 0 ? _trail[^1] : leader;
        for (int k = 0; _snake.Count < n; k++)
            _snake.Add(oldest - forward * (carry + s * k));
    }
}
