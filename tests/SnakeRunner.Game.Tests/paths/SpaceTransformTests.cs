/*
 * Tests how a VertexPath turns its stored local points into world positions and takes world
 * positions back. The first test builds a path under a holder and compares its answers with a
 * second Transform, set to the pose that the path should really be using. The second swaps the
 * holder through UpdateTransform and checks that lookups in both directions follow the new one.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public class SpaceTransformTests
{
    /// <summary>
    /// Holder pose and the pose the path really takes: the scale is made uniform (the mean of the
    /// three), and a planar path drops every turn and offset that would lift it out of its plane.
    /// </summary>
    public static TheoryData<PathSpace, Vector3, Vector3, Vector3, Vector3, Vector3, float> Poses => new()
    {
        { PathSpace.xyz, new Vector3(5, 2, -3), new Vector3(10, 30, 5), new Vector3(2, 2, 2), new Vector3(5, 2, -3), new Vector3(10, 30, 5), 2f },
        { PathSpace.xyz, new Vector3(5, 2, -3), new Vector3(10, 30, 5), new Vector3(1, 2, 3), new Vector3(5, 2, -3), new Vector3(10, 30, 5), 2f },
        { PathSpace.xz, new Vector3(1, 5, 2), new Vector3(20, 45, 10), Vector3.One, new Vector3(1, 0, 2), new Vector3(0, 45, 0), 1f },
        { PathSpace.xz, new Vector3(1, 5, 2), new Vector3(0, 45, 0), new Vector3(3, 3, 3), new Vector3(1, 0, 2), new Vector3(0, 45, 0), 3f },
        { PathSpace.xy, new Vector3(1, 5, 2), new Vector3(20, 45, 10), Vector3.One, new Vector3(1, 5, 0), new Vector3(0, 0, 10), 1f },
    };

    /// <summary>
    /// The second row averages its scale: (1 + 2 + 3) / 3 = 2. In the xz plane the height of 5
    /// becomes 0 and just the 45 degree turn about Y survives; in the xy plane Z becomes 0 and the
    /// 10 degree turn about Z is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void WorldQueriesGoThroughTheHoldersConstrainedPose(PathSpace space, Vector3 position, Vector3 euler, Vector3 scale, Vector3 expectedPosition, Vector3 expectedEuler, float expectedScale)
    {
        var world = new TestWorld();
        Transform holder = world.Runtime.CreateObject("holder").Transform;
        holder.Position = position;
        holder.EulerAngles = euler;
        holder.LocalScale = scale;
        Transform pose = world.Runtime.CreateObject("pose").Transform;
        pose.Position = expectedPosition;
        pose.EulerAngles = expectedEuler;
        pose.LocalScale = new Vector3(expectedScale);
        Vector3[] anchors = Roads.Wavy(hills: 4f);
        // The winding road runs along z, so Y and Z are swapped to make its long run lie within
        // the xy plane.
        if (space == PathSpace.xy)
            anchors = anchors.Select(a => new Vector3(a.X, a.Z, a.Y)).ToArray();

        var path = new VertexPath(new BezierPath(anchors, false, space), holder, 0.3f, 1f);

        for (int i = 0; i < path.NumPoints; i += 5)
        {
            // Points take scale, turn and offset, while tangents and normals are only turned and
            // so keep their length. That is why the expected values below use TransformDirection.
            Vector3 expected = pose.TransformPoint(path.localPoints[i]);
            Near.Equal(expected, path.GetPoint(i), 1e-3f, $"point {i}");
            Near.Equal(pose.TransformDirection(path.localTangents[i]), path.GetTangent(i), 1e-5f, $"tangent {i}");
            Near.Equal(pose.TransformDirection(path.localNormals[i]), path.GetNormal(i), 1e-5f, $"normal {i}");
            Near.Equal(expected, path.GetPointAtTime(path.times[i], EndOfPathInstruction.Stop), 1e-3f, $"point at the time of {i}");
            // This is the way back: the world position of a vertex must return the length stored
            // for that vertex.
            Near.Equal(path.cumulativeLengthAtEachVertex[i], path.GetClosestDistanceAlongPath(expected), 2e-3, $"closest to {i}");
        }
    }

    /// <summary>
    /// A quarter turn about Y sends the road's +z to +x, so 10 units along, (0, 0, 10), lands at
    /// (10, 0, 30) once the offset is added. The query point lies 3 above and 1 beside that place,
    /// and its nearest distance is still 10.
    /// </summary>
    [Fact]
    public void UpdateTransformMovesThePathWithoutRebuildingIt()
    {
        var world = new TestWorld();
        var path = new VertexPath(new BezierPath(Roads.Straight(30f)), world.Runtime.CreateObject("a").Transform, 0.3f, 1f);
        Transform other = world.Runtime.CreateObject("b").Transform;
        other.Position = new Vector3(0, 0, 30);
        other.EulerAngles = new Vector3(0, 90, 0);

        path.UpdateTransform(other);

        Near.Equal(new Vector3(10, 0, 30), path.GetPointAtDistance(10f, EndOfPathInstruction.Stop), 1e-5f);
        Assert.Equal(10f, path.GetClosestDistanceAlongPath(new Vector3(10, 3, 31)), 1e-4f);
    }
}
