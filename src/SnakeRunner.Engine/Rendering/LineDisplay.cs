using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>A polyline drawn through a list of points with one width and colour.</summary>
public sealed class LineDisplay : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Points are world positions when set, otherwise positions in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public int PositionCount => _positions.Length;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces the points with a copy of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_positions.Length != positions.Length)
            _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
    }

    /// <summary>The points in world space, whichever space they are kept in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);
}
