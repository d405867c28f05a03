using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// The record behind a designer-edited path: the Bezier path and the vertex path rebuilt from it
/// lazily, whenever the Bezier path has changed since the last build.
/// </summary>
public sealed class PathCreatorData
{
    public float vertexPathMaxAngleError = .3f;
    public float vertexPathMinVertexSpacing = .01f;

    private BezierPath? _bezierPath;
    private VertexPath? _vertexPath;
    private bool _vertexPathUpToDate;

    /// <summary>Raised whenever the Bezier path is replaced or changed, which also outdates the vertex path.</summary>
    public event Action? bezierOrVertexPathModified;

    public BezierPath bezierPath
    {
        get => _bezierPath ?? throw new InvalidOperationException("The path creator's data has not been initialised.");
        set
        {
            if (_bezierPath is not null)
                _bezierPath.OnModified -= BezierPathEdited;
            _bezierPath = value;
            _bezierPath.OnModified += BezierPathEdited;
            BezierPathEdited();
        }
    }

    /// <summary>Gives the record a default path when it has none yet.</summary>
    public void Initialize()
    {
        if (_bezierPath is null)
            bezierPath = CreateDefaultPath();
    }

    public VertexPath GetVertexPath(Transform transform)
    {
        if (!_vertexPathUpToDate || _vertexPath is null)
        {
            _vertexPath = new VertexPath(bezierPath, transform, vertexPathMaxAngleError, vertexPathMinVertexSpacing);
            _vertexPathUpToDate = true;
        }
        return _vertexPath;
    }

    /// <summary>A short gentle curve ahead of the holder, so a freshly added creator shows something usable.</summary>
    private static BezierPath CreateDefaultPath() =>
        new(new[] { new Vector3(-2f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f) });

    private void BezierPathEdited()
    {
        _vertexPathUpToDate = false;
        bezierOrVertexPathModified?.Invoke();
    }
}
