using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// A cubic Bezier spline: anchors at every third point with the two control points of each
/// segment between them (A0, c, c, A1, c, c, A2 ...). Paths built from a point list place their
/// control points automatically so the curve runs smoothly through every anchor.
/// </summary>
public sealed class BezierPath
{
    public enum ControlMode
    {
        Aligned = 0,
        Mirrored = 1,
        Free = 2,
        Automatic = 3,
    }

    public event Action? OnModified;

    public List<Vector3> points = new();
    public bool isClosed;
    public PathSpace space;
    public ControlMode controlMode;
    public float autoControlLength = 0.3f;
    public bool boundsUpToDate;
    public Bounds bounds;
    public List<float> perAnchorNormalsAngle = new();
    public float globalNormalsAngle;
    public bool flipNormals;

    /// <summary>
    /// Builds an automatic path through the given anchors. Fewer than two anchors make an empty
    /// path, reported on <paramref name="log"/>, that cannot be split.
    /// </summary>
    public BezierPath(IEnumerable<Vector3> points, bool isClosed = false, PathSpace space = PathSpace.xyz, Log? log = null)
    {
        Vector3[] anchors = points.ToArray();
        if (anchors.Length < 2)
        {
            log?.Error("Path requires at least 2 anchor points.");
            return;
        }
        controlMode = ControlMode.Automatic;
        this.points = new List<Vector3> { anchors[0], Vector3.Zero, Vector3.Zero, anchors[1] };
        perAnchorNormalsAngle = new List<float> { 0f, 0f };
        for (int i = 2; i < anchors.Length; i++)
            AddSegmentToEnd(anchors[i]);
        // Segments placed their controls as they were appended; a lone first segment had none placed yet.
        AutoSetStartAndEndControls();
        Space = space;
        IsClosed = isClosed;
    }

    public Vector3 this[int i] => points[i];

    public int NumPoints => points.Count;

    public int NumAnchorPoints => isClosed ? points.Count / 3 : (points.Count + 2) / 3;

    public int NumSegments => points.Count / 3;

    public float GlobalNormalsAngle => globalNormalsAngle;

    public bool FlipNormals => flipNormals;

    public PathSpace Space
    {
        get => space;
        set
        {
            if (value == space)
                return;
            space = value;
            for (int i = 0; i < points.Count; i++)
                points[i] = ConstrainToSpace(points[i]);
            if (controlMode == ControlMode.Automatic)
                AutoSetAllControlPoints();
            NotifyPathModified();
        }
    }

    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (value == isClosed || points.Count < 4)
                return;
            isClosed = value;
            if (isClosed)
            {
                points.Add(points[^1] * 2f - points[^2]);
                points.Add(points[0] * 2f - points[1]);
                if (controlMode == ControlMode.Automatic)
                {
                    AutoSetAnchorControlPoints(0);
                    AutoSetAnchorControlPoints(points.Count - 3);
                }
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
            }
            if (controlMode == ControlMode.Automatic)
                AutoSetStartAndEndControls();
            NotifyPathModified();
        }
    }

    /// <summary>Axis-aligned box around the curve itself (not its control points), cached until the path changes.</summary>
    public Bounds PathBounds
    {
        get
        {
            if (!boundsUpToDate)
            {
                bounds = ComputeCurveBounds();
                boundsUpToDate = true;
            }
            return bounds;
        }
    }

    public int LoopIndex(int i) => (i + points.Count) % points.Count;

    /// <summary>The four points of segment s (clamped to the valid range): anchor, control, control, anchor.</summary>
    public Vector3[] GetPointsInSegment(int segmentIndex)
    {
        segmentIndex = Math.Clamp(segmentIndex, 0, NumSegments - 1);
        int i = segmentIndex * 3;
        return new[] { points[i], points[i + 1], points[i + 2], points[LoopIndex(i + 3)] };
    }

    public float GetAnchorNormalAngle(int anchorIndex) => perAnchorNormalsAngle[anchorIndex] % 360f;

    private void AddSegmentToEnd(Vector3 anchorPos)
    {
        int lastAnchorIndex = points.Count - 1;
        Vector3 secondControl = points[lastAnchorIndex] + (points[lastAnchorIndex] - points[lastAnchorIndex - 1]);
        Vector3 thirdControl = (anchorPos + secondControl) * 0.5f;
        points.Add(secondControl);
        points.Add(thirdControl);
        points.Add(anchorPos);
        perAnchorNormalsAngle.Add(perAnchorNormalsAngle[^1]);
        if (controlMode == ControlMode.Automatic)
            AutoSetAllAffectedControlPoints(points.Count - 1);
        NotifyPathModified();
    }

    private void AutoSetAllAffectedControlPoints(int updatedAnchorIndex)
    {
        for (int i = updatedAnchorIndex - 3; i <= updatedAnchorIndex + 3; i += 3)
        {
            if ((i >= 0 && i < points.Count) || isClosed)
                AutoSetAnchorControlPoints(LoopIndex(i));
        }
        AutoSetStartAndEndControls();
    }

    private void AutoSetAllControlPoints()
    {
        if (NumAnchorPoints > 2)
        {
            for (int i = 0; i < points.Count; i += 3)
                AutoSetAnchorControlPoints(i);
        }
        AutoSetStartAndEndControls();
    }

    /// <summary>
    /// Places both controls of an anchor on the line that halves the angle between its neighbours,
    /// each at a fraction of the distance to the neighbour on its side.
    /// </summary>
    private void AutoSetAnchorControlPoints(int anchorIndex)
    {
        Vector3 anchorPos = points[anchorIndex];
        Vector3 dir = Vector3.Zero;
        Span<float> neighbourDistances = stackalloc float[2];
        if (anchorIndex - 3 >= 0 || isClosed)
        {
            Vector3 offset = points[LoopIndex(anchorIndex - 3)] - anchorPos;
            dir += VectorMath.NormalizeSafe(offset);
            neighbourDistances[0] = offset.Length();
        }
        if (anchorIndex + 3 < points.Count || isClosed)
        {
            Vector3 offset = points[LoopIndex(anchorIndex + 3)] - anchorPos;
            dir -= VectorMath.NormalizeSafe(offset);
            neighbourDistances[1] = -offset.Length();
        }
        dir = VectorMath.NormalizeSafe(dir);
        for (int i = 0; i < 2; i++)
        {
            int controlIndex = anchorIndex + i * 2 - 1;
            if ((controlIndex >= 0 && controlIndex < points.Count) || isClosed)
                points[LoopIndex(controlIndex)] = anchorPos + dir * neighbourDistances[i] * autoControlLength;
        }
    }

    private void AutoSetStartAndEndControls()
    {
        if (isClosed)
        {
            if (NumAnchorPoints == 2)
            {
                // Two anchors of a loop bulge out on either side of their chord so the loop has an inside.
                Vector3 chord = points[3] - points[0];
                Vector3 perp = VectorMath.NormalizeSafe(Vector3.Cross(VectorMath.NormalizeSafe(chord), space == PathSpace.xy ? VectorMath.Forward : VectorMath.Up));
                float half = chord.Length() / 2f;
                points[1] = points[0] + perp * half;
                points[5] = points[0] - perp * half;
                points[2] = points[3] + perp * half;
                points[4] = points[3] - perp * half;
            }
            else
            {
                AutoSetAnchorControlPoints(0);
                AutoSetAnchorControlPoints(points.Count - 3);
            }
        }
        else if (NumAnchorPoints == 2)
        {
            points[1] = points[0] + (points[3] - points[0]) * 0.25f;
            points[2] = points[3] + (points[0] - points[3]) * 0.25f;
        }
        else
        {
            points[1] = (points[0] + points[2]) * 0.5f;
            points[^2] = (points[^1] + points[^3]) * 0.5f;
        }
    }

    private Vector3 ConstrainToSpace(Vector3 p) => space switch
    {
        PathSpace.xy => new Vector3(p.X, p.Y, 0f),
        PathSpace.xz => new Vector3(p.X, 0f, p.Z),
        _ => p,
    };

    private Bounds ComputeCurveBounds()
    {
        var minMax = new MinMax3D();
        for (int s = 0; s < NumSegments; s++)
        {
            Vector3[] p = GetPointsInSegment(s);
            minMax.AddValue(p[0]);
            minMax.AddValue(p[3]);
            // Inner extremes sit where one coordinate of the derivative, a quadratic, is zero.
            for (int axis = 0; axis < 3; axis++)
            {
                float a = -p[0][axis] + 3f * p[1][axis] - 3f * p[2][axis] + p[3][axis];
                float b = 2f * (p[0][axis] - 2f * p[1][axis] + p[2][axis]);
                float c = p[1][axis] - p[0][axis];
                AddRoot(minMax, p, QuadraticRoot(a, b, c, -1f));
                AddRoot(minMax, p, QuadraticRoot(a, b, c, 1f));
            }
        }
        return Bounds.FromMinMax(minMax.Min, minMax.Max);
    }

    private static void AddRoot(MinMax3D minMax, Vector3[] p, float t)
    {
        if (t > 0f && t < 1f)
            minMax.AddValue(CubicBezierUtility.EvaluateCurve(p[0], p[1], p[2], p[3], t));
    }

    /// <summary>One root of a t² + b t + c (the one picked by the sign), or NaN when there is none.</summary>
    private static float QuadraticRoot(float a, float b, float c, float sign)
    {
        if (MathF.Abs(a) < 1e-12f)
            return MathF.Abs(b) < 1e-12f || sign < 0f ? float.NaN : -c / b;
        float discriminant = b * b - 4f * a * c;
        return discriminant < 0f ? float.NaN : (-b + sign * MathF.Sqrt(discriminant)) / (2f * a);
    }

    private void NotifyPathModified()
    {
        boundsUpToDate = false;
        OnModified?.Invoke();
    }
}
