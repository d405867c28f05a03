/*
 * Walks a Bezier path segment by segment and gathers the kept samples in a PathSplitData. The
 * first point is seeded before the loop, and from then on a kept sample adds one entry each to
 * vertices, tangents and cumulativeLength, so the three lists share an index. The last kept point
 * and the distance since it carry over segment borders. VertexPathSerialisable.FromJson runs this
 * split to refuse a stored path with no length.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Turns a Bezier path into a polyline that keeps only the samples where the curve bends.</summary>
public static partial class VertexPathUtility
{
    /// <summary>
    /// Samples every segment ceil(estimated length × accuracy) times and keeps a sample as a vertex
    /// when the curve turns there by more than <paramref name="maxAngleError"/> degrees (and it is at
    /// least <paramref name="minVertexDst"/> past the last kept one), so straight stretches cost few vertices.
    /// </summary>
    public static PathSplitData SplitBezierPathByAngleError(BezierPath bezierPath, float maxAngleError, float minVertexDst, float accuracy)
    {
        if (bezierPath.NumPoints < 4)
            throw new ArgumentException("Path requires at least 2 anchor points.", nameof(bezierPath));

        var splitData = new PathSplitData();
        Vector3[] firstSegment = bezierPath.GetPointsInSegment(0);
        splitData.vertices.Add(bezierPath[0]);
        splitData.tangents.Add(VectorMath.NormalizeSafe(CubicBezierUtility.EvaluateCurveDerivative(firstSegment[0], firstSegment[1], firstSegment[2], firstSegment[3], 0f)));
        splitData.cumulativeLength.Add(0f);
        splitData.anchorVertexMap.Add(0);
        splitData.minMax.AddValue(bezierPath[0]);

        Vector3 prevPointOnPath = bezierPath[0];
        Vector3 lastAddedPoint = bezierPath[0];
        float currentPathLength = 0f;
        float dstSinceLastVertex = 0f;
        int lastSegment = bezierPath.NumSegments - 1;

        for (int segmentIndex = 0; segmentIndex <= lastSegment; segmentIndex++)
        {
            Vector3[] s = bezierPath.GetPointsInSegment(segmentIndex);
            float estimatedSegmentLength = CubicBezierUtility.EstimateCurveLength(s[0], s[1], s[2], s[3]);
            // An estimate of zero gives 0 divisions and an infinite increment, so the sampling
            // loop is skipped and the segment adds no vertex.
            int divisions = Mathf.CeilToInt(estimatedSegmentLength * accuracy);
            float increment = 1f / divisions;

            for (float t = increment; t <= 1f; t += increment)
            {
                // Rounding can make the summed t miss 1, so the last step that fits is moved to
                // exactly 1, which also ends the loop.
                bool isLastPointOnPath = t + increment > 1f && segmentIndex == lastSegment;
                if (isLastPointOnPath)
                    t = 1f;
                Vector3 pointOnPath = CubicBezierUtility.EvaluateCurve(s[0], s[1], s[2], s[3], t);
                Vector3 nextPointOnPath = CubicBezierUtility.EvaluateCurve(s[0], s[1], s[2], s[3], t + increment);

                float localAngle = 180f - MathUtility.MinAngle(prevPointOnPath, pointOnPath, nextPointOnPath);
                float angleFromPrevVertex = 180f - MathUtility.MinAngle(lastAddedPoint, pointOnPath, nextPointOnPath);
                // The local angle catches a sharp bend; the angle from the last kept vertex
                // catches a gentle one that builds up over many small steps.
                float angleError = MathF.Max(localAngle, angleFromPrevVertex);

                // The distance leaves out the step just taken: with steps of 0.5 and a minimum of
                // 1, the third sample after a kept vertex is the first that can pass.
                if ((angleError > maxAngleError && dstSinceLastVertex >= minVertexDst) || isLastPointOnPath)
                {
                    // Lengths add up the straight chords between kept vertices, not the arc.
                    currentPathLength += (lastAddedPoint - pointOnPath).Length();
                    splitData.cumulativeLength.Add(currentPathLength);
                    splitData.vertices.Add(pointOnPath);
                    splitData.tangents.Add(VectorMath.NormalizeSafe(CubicBezierUtility.EvaluateCurveDerivative(s[0], s[1], s[2], s[3], t)));
                    splitData.minMax.AddValue(pointOnPath);
                    dstSinceLastVertex = 0f;
                    lastAddedPoint = pointOnPath;
                }
                else
                {
                    dstSinceLastVertex += (pointOnPath - prevPointOnPath).Length();
                }
                prevPointOnPath = pointOnPath;
            }
            splitData.anchorVertexMap.Add(splitData.vertices.Count - 1);
        }
        return splitData;
    }
}
