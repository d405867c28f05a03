using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// A road as a polyline sampled from a Bezier path: a point, a unit tangent, a unit sideways normal,
/// a cumulative length and a normalised time at every vertex, in the local space of the holder's
/// transform. Every query answers in world space and allocates nothing.
/// </summary>
public sealed class VertexPath
{
    /// <summary>Samples per unit of estimated segment length when splitting.</summary>
    public const int accuracy = 10;

    public const float minVertexSpacing = .01f;

    public readonly PathSpace space;
    public readonly bool isClosedLoop;
    public readonly Vector3[] localPoints;
    public readonly Vector3[] localTangents;
    public readonly Vector3[] localNormals;
    public readonly float[] times;
    public readonly float length;
    public readonly float[] cumulativeLengthAtEachVertex;
    public readonly Bounds bounds;
    public readonly Vector3 up;

    /// <summary>Splits the Bezier path (at the standard accuracy) and builds from the result.</summary>
    public VertexPath(BezierPath bezierPath, Transform transform, float maxAngleError, float minVertexDst)
        : this(bezierPath, VertexPathUtility.SplitBezierPathByAngleError(bezierPath, maxAngleError, minVertexDst, accuracy), transform)
    {
    }

    public VertexPath(BezierPath bezierPath, VertexPathUtility.PathSplitData pathSplitData, Transform transform)
    {
        this.transform = transform;
        space = bezierPath.Space;
        isClosedLoop = bezierPath.IsClosed;
        int numVerts = pathSplitData.vertices.Count;
        length = pathSplitData.cumulativeLength[numVerts - 1];

        localPoints = new Vector3[numVerts];
        localNormals = new Vector3[numVerts];
        localTangents = new Vector3[numVerts];
        cumulativeLengthAtEachVertex = new float[numVerts];
        times = new float[numVerts];
        bounds = Bounds.FromMinMax(pathSplitData.minMax.Min, pathSplitData.minMax.Max);
        up = VectorMath.Up;

        for (int i = 0; i < numVerts; i++)
        {
            localPoints[i] = pathSplitData.vertices[i];
            localTangents[i] = pathSplitData.tangents[i];
            cumulativeLengthAtEachVertex[i] = pathSplitData.cumulativeLength[i];
            times[i] = cumulativeLengthAtEachVertex[i] / length;
        }

        if (space == PathSpace.xyz)
        {
            ComputeRotationMinimisingNormals();
            if (isClosedLoop)
                CloseNormalsAcrossJoin(bezierPath.FlipNormals);
            ApplyAnchorTwist(bezierPath, pathSplitData.anchorVertexMap);
        }
        else
        {
            float side = bezierPath.FlipNormals ? 1f : -1f;
            for (int i = 0; i < numVerts; i++)
                localNormals[i] = Vector3.Cross(localTangents[i], up) * side;
        }
    }

    /// <summary>The holder's transform, through which every world-space query goes.</summary>
    public Transform transform { get; private set; }

    public int NumPoints => localPoints.Length;

    public void UpdateTransform(Transform transform) => this.transform = transform;

    public Vector3 GetTangent(int index) => MathUtility.TransformDirection(localTangents[index], transform, space);

    public Vector3 GetNormal(int index) => MathUtility.TransformDirection(localNormals[index], transform, space);

    public Vector3 GetPoint(int index) => MathUtility.TransformPoint(localPoints[index], transform, space);

    public Vector3 GetPointAtDistance(float dst, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop) =>
        GetPointAtTime(dst / length, endOfPathInstruction);

    /// <summary>The point at a distance; <paramref name="time01"/> receives dst ÷ length, not constrained.</summary>
    public Vector3 GetPointAtDistance(float dst, out float time01, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        time01 = dst / length;
        return GetPointAtTime(time01, endOfPathInstruction);
    }

    public Vector3 GetPointAtDistanceModePingPong(float dst, float height, float step, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop) =>
        GetPointAtDistanceModePingPong(dst, height, step, out _, endOfPathInstruction);

    /// <summary>
    /// The point at a distance lifted along the road's up side by a chain of arcs of the given height
    /// that touch the road every π ÷ <paramref name="step"/> units.
    /// </summary>
    public Vector3 GetPointAtDistanceModePingPong(float dst, float height, float step, out float time01, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        time01 = dst / length;
        return GetPointAtTime(time01, endOfPathInstruction) + GetUp(time01, EndOfPathInstruction.Loop) * height * MathF.Abs(MathF.Sin(dst * step));
    }

    public Vector3 GetDirectionAtDistance(float dst, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop) =>
        GetDirection(dst / length, endOfPathInstruction);

    public Vector3 GetNormalAtDistance(float dst, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop) =>
        GetNormal(dst / length, endOfPathInstruction);

    public Quaternion GetRotationAtDistance(float dst, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop) =>
        GetRotation(dst / length, endOfPathInstruction);

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        TimeOnPathData data = CalculatePercentOnPathData(t, endOfPathInstruction);
        return VectorMath.LerpUnclamped(GetPoint(data.previousIndex), GetPoint(data.nextIndex), data.percentBetweenIndices);
    }

    public Vector3 GetDirection(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        TimeOnPathData data = CalculatePercentOnPathData(t, endOfPathInstruction);
        return MathUtility.TransformDirection(LerpTangent(data), transform, space);
    }

    public Vector3 GetNormal(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        TimeOnPathData data = CalculatePercentOnPathData(t, endOfPathInstruction);
        return MathUtility.TransformDirection(LerpNormal(data), transform, space);
    }

    /// <summary>The road's up side: tangent × normal.</summary>
    public Vector3 GetUp(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        TimeOnPathData data = CalculatePercentOnPathData(t, endOfPathInstruction);
        return MathUtility.TransformDirection(Vector3.Cross(LerpTangent(data), LerpNormal(data)), transform, space);
    }

    /// <summary>
    /// Looks along the tangent with local +y on the normal, so the rotation lies on its side; whoever
    /// stands on the road rolls it by 90 degrees about its forward axis.
    /// </summary>
    public Quaternion GetRotation(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop)
    {
        TimeOnPathData data = CalculatePercentOnPathData(t, endOfPathInstruction);
        Vector3 direction = MathUtility.TransformDirection(LerpTangent(data), transform, space);
        Vector3 normal = MathUtility.TransformDirection(LerpNormal(data), transform, space);
        return Rotation.LookRotation(direction, normal);
    }

    public Vector3 GetClosestPointOnPath(Vector3 worldPoint)
    {
        TimeOnPathData data = CalculateClosestPointOnPathData(worldPoint);
        return VectorMath.LerpUnclamped(GetPoint(data.previousIndex), GetPoint(data.nextIndex), data.percentBetweenIndices);
    }

    public float GetClosestTimeOnPath(Vector3 worldPoint)
    {
        TimeOnPathData data = CalculateClosestPointOnPathData(worldPoint);
        return Mathf.Lerp(times[data.previousIndex], times[data.nextIndex], data.percentBetweenIndices);
    }

    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        TimeOnPathData data = CalculateClosestPointOnPathData(worldPoint);
        return Mathf.Lerp(cumulativeLengthAtEachVertex[data.previousIndex], cumulativeLengthAtEachVertex[data.nextIndex], data.percentBetweenIndices);
    }

    /// <summary>
    /// Finds the two vertices around a time: the time is constrained by the end-of-path instruction,
    /// then a binary search starts at the proportional guess.
    /// </summary>
    public TimeOnPathData CalculatePercentOnPathData(float t, EndOfPathInstruction endOfPathInstruction)
    {
        switch (endOfPathInstruction)
        {
            case EndOfPathInstruction.Loop:
                if (t < 0f)
                    t += MathF.Ceiling(MathF.Abs(t));
                t %= 1f;
                break;
            case EndOfPathInstruction.Reverse:
                t = Mathf.PingPong(t, 1f);
                break;
            case EndOfPathInstruction.Stop:
                t = Mathf.Clamp01(t);
                break;
        }

        int prevIndex = 0;
        int nextIndex = NumPoints - 1;
        int i = Mathf.RoundToInt(t * (NumPoints - 1));
        while (true)
        {
            if (t <= times[i])
                nextIndex = i;
            else
                prevIndex = i;
            i = (nextIndex + prevIndex) / 2;
            if (nextIndex - prevIndex <= 1)
                break;
        }

        float abPercent = Mathf.InverseLerp(times[prevIndex], times[nextIndex], t);
        return new TimeOnPathData(prevIndex, nextIndex, abPercent);
    }

    /// <summary>The segment nearest to a world point (the first of equally near ones) and the fraction along it.</summary>
    public TimeOnPathData CalculateClosestPointOnPathData(Vector3 worldPoint)
    {
        Vector3 localPoint = MathUtility.InverseTransformPoint(worldPoint, transform, space);
        float minSqrDst = float.MaxValue;
        Vector3 closestPoint = Vector3.Zero;
        int closestSegmentIndexA = 0;
        int closestSegmentIndexB = 0;

        for (int i = 0; i < localPoints.Length; i++)
        {
            int nextI = i + 1;
            if (nextI >= localPoints.Length)
            {
                if (!isClosedLoop)
                    break;
                nextI %= localPoints.Length;
            }
            Vector3 closestPointOnSegment = MathUtility.ClosestPointOnLineSegment(localPoint, localPoints[i], localPoints[nextI]);
            float sqrDst = (localPoint - closestPointOnSegment).LengthSquared();
            if (sqrDst < minSqrDst)
            {
                minSqrDst = sqrDst;
                closestPoint = closestPointOnSegment;
                closestSegmentIndexA = i;
                closestSegmentIndexB = nextI;
            }
        }
        float closestSegmentLength = (localPoints[closestSegmentIndexA] - localPoints[closestSegmentIndexB]).Length();
        float t = (closestPoint - localPoints[closestSegmentIndexA]).Length() / closestSegmentLength;
        return new TimeOnPathData(closestSegmentIndexA, closestSegmentIndexB, t);
    }

    private Vector3 LerpTangent(TimeOnPathData data) =>
        VectorMath.LerpUnclamped(localTangents[data.previousIndex], localTangents[data.nextIndex], data.percentBetweenIndices);

    private Vector3 LerpNormal(TimeOnPathData data) =>
        VectorMath.LerpUnclamped(localNormals[data.previousIndex], localNormals[data.nextIndex], data.percentBetweenIndices);

    /// <summary>
    /// Carries the first normal (sideways of world up) along the polyline by double reflection, so the
    /// frame turns only as much as the road does and never twists about the tangent on its own.
    /// </summary>
    private void ComputeRotationMinimisingNormals()
    {
        Vector3 lastRotationAxis = up;
        for (int i = 0; i < localPoints.Length; i++)
        {
            if (i == 0)
            {
                localNormals[0] = VectorMath.NormalizeSafe(Vector3.Cross(lastRotationAxis, localTangents[0]));
                continue;
            }
            Vector3 offset = localPoints[i] - localPoints[i - 1];
            float sqrDst = Vector3.Dot(offset, offset);
            Vector3 r = lastRotationAxis - offset * (2f / sqrDst) * Vector3.Dot(offset, lastRotationAxis);
            Vector3 t = localTangents[i - 1] - offset * (2f / sqrDst) * Vector3.Dot(offset, localTangents[i - 1]);
            Vector3 v2 = localTangents[i] - t;
            float c2 = Vector3.Dot(v2, v2);
            Vector3 finalRot = r - v2 * (2f / c2) * Vector3.Dot(v2, r);
            localNormals[i] = VectorMath.NormalizeSafe(Vector3.Cross(finalRot, localTangents[i]));
            lastRotationAxis = finalRot;
        }
    }

    /// <summary>Spreads the twist a loop gathers on its way round over all its vertices so the ends meet.</summary>
    private void CloseNormalsAcrossJoin(bool flipNormals)
    {
        int n = localPoints.Length;
        float normalsAngleErrorAcrossJoin = VectorMath.SignedAngle(localNormals[n - 1], localNormals[0], localTangents[0]);
        if (MathF.Abs(normalsAngleErrorAcrossJoin) <= 0.1f)
            return;
        for (int i = 1; i < n; i++)
        {
            float t = i / (n - 1f);
            Quaternion rot = Rotation.AngleAxis(normalsAngleErrorAcrossJoin * t, localTangents[i]);
            localNormals[i] = rot.Rotate(localNormals[i]) * (flipNormals ? -1f : 1f);
        }
    }

    /// <summary>Turns the normals about their tangents by the designer's per-anchor and global angles, blended between anchors.</summary>
    private void ApplyAnchorTwist(BezierPath bezierPath, List<int> anchorVertexMap)
    {
        for (int anchorIndex = 0; anchorIndex < anchorVertexMap.Count - 1; anchorIndex++)
        {
            int nextAnchorIndex = isClosedLoop ? (anchorIndex + 1) % bezierPath.NumSegments : anchorIndex + 1;
            float startAngle = bezierPath.GetAnchorNormalAngle(anchorIndex) + bezierPath.GlobalNormalsAngle;
            float endAngle = bezierPath.GetAnchorNormalAngle(nextAnchorIndex) + bezierPath.GlobalNormalsAngle;
            float deltaAngle = Mathf.DeltaAngle(startAngle, endAngle);

            int startVertIndex = anchorVertexMap[anchorIndex];
            int endVertIndex = anchorVertexMap[anchorIndex + 1];
            int num = endVertIndex - startVertIndex;
            if (anchorIndex == anchorVertexMap.Count - 2)
                num += 1;
            for (int j = 0; j < num; j++)
            {
                int vertIndex = startVertIndex + j;
                float t = num == 1 ? 1f : j / (num - 1f);
                float angle = startAngle + deltaAngle * t;
                Quaternion rot = Rotation.AngleAxis(angle, localTangents[vertIndex]);
                localNormals[vertIndex] = rot.Rotate(localNormals[vertIndex]) * (bezierPath.FlipNormals ? -1f : 1f);
            }
        }
    }
}
