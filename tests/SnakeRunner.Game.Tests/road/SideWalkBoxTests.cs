using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Tests.Paths;
using static SnakeRunner.Game.Tests.Road.RoadFixtures;

namespace SnakeRunner.Game.Tests.Road;

/// <summary>The sidewalk boxes' shape on a winding, hilly road: where each box stands and which way its end faces look.</summary>
public sealed class SideWalkBoxTests
{
    private const float RoadWidth = 2f;
    private const float Width = 0.5f;

    private readonly TestWorld _world = new();

    /// <summary>
    /// Each box is the sidewalk width wide, beside its road edge (outside edge A at −(W + width),
    /// inside edge B at W), its top 0.99 of the width up from the path along the local up, its bottom
    /// 1.2 of the width below its top; the end copies repeat the first and last vertices' corners.
    /// </summary>
    [Theory]
    [InlineData(0, RoadWidth)]
    [InlineData(1, -(RoadWidth + Width))]
    public void Each_box_stands_beside_its_edge_with_its_top_0_99_and_its_bottom_1_2_widths_from_it(int box, float offset)
    {
        VertexPath path = Winding(_world, hills: 3f);
        var mesh = new Mesh("walk");
        SideWalkBoxes.Build(mesh, path, RoadWidth, Width);
        Vector3[] v = mesh.Vertices;
        int n = path.NumPoints;
        for (int i = 0; i < n; i++)
        {
            Vector3 r = path.GetNormal(i);
            Vector3 u = Vector3.Cross(path.GetTangent(i), r);
            Vector3 top = path.GetPoint(i) + r * offset + u * (0.99f * Width);
            int b = 8 * n * box + 8 * i;
            Vector3[] corners = { top, top + r * Width, top - u * (1.2f * Width), top + r * Width - u * (1.2f * Width) };
            for (int j = 0; j < 8; j++)
                Near.Equal(corners[j % 4], v[b + j], 1e-4f, $"box {box} vertex {i} corner {j}");
            if (i == 0 || i == n - 1)
            {
                int end = 16 * n + 8 * box + (i == 0 ? 0 : 4);
                for (int j = 0; j < 4; j++)
                    Near.Equal(corners[j], v[end + j], 1e-4f, $"box {box} end quad at vertex {i} corner {j}");
            }
        }
    }

    /// <summary>
    /// The start quads face back and the end quads forward, both along one direction D: the road's
    /// direction at time 1 under the loop rule, which for an open road wraps round to its start. On
    /// a road that turns, D is not the direction the road really ends in.
    /// </summary>
    [Fact]
    public void The_end_quads_face_back_at_the_start_and_forward_at_the_end_along_the_direction_at_time_1_looped()
    {
        // A rising quarter turn: it starts along +z and ends along +x.
        var bend = new BezierPath(new[] { Vector3.Zero, new Vector3(4f, 1f, 12f), new Vector3(16f, 2f, 16f) });
        var path = new VertexPath(bend, _world.Runtime.CreateObject("bend").Transform, 0.3f, 1f);
        Vector3 d = path.GetDirection(1f, EndOfPathInstruction.Loop);
        Assert.True(Vector3.Dot(d, path.GetDirection(1f, EndOfPathInstruction.Stop)) < 0.9f, "the test road ends the way it starts");
        var mesh = new Mesh("walk");
        SideWalkBoxes.Build(mesh, path, RoadWidth, Width);
        Vector3[] normals = mesh.Normals;
        int n = path.NumPoints;
        for (int box = 0; box < 2; box++)
        {
            int start = 16 * n + 8 * box;
            for (int j = 0; j < 4; j++)
            {
                Near.Equal(-d, normals[start + j], 1e-5f, $"box {box} start quad {j}");
                Near.Equal(d, normals[start + 4 + j], 1e-5f, $"box {box} end quad {j}");
            }
        }
    }
}
