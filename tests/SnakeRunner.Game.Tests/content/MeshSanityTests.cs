/*
 * Spawns each content template and checks that its meshes are closed solids whose faces and
 * normals point outward. The theory passes template names, and each run looks its template up
 * again by that name in AllTemplates. AssertClosedOutwardSolid does the geometric work and is
 * itself tested with a deliberately damaged box. A new template is covered once it is added to
 * AllTemplates.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>Every mesh of every template: valid indices, unit normals on the faces' side, closed and facing out.</summary>
public class MeshSanityTests
{
    public static TheoryData<string> Templates => new(AllTemplates().Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_mesh_of_a_template_is_a_closed_outward_facing_solid(string template)
    {
        var world = new ContentWorld();
        // Single requires template names to be unique; two templates sharing a name would make the
        // lookup throw.
        SceneObject root = world.Spawn(AllTemplates().Single(t => t.Name == template));
        // Distinct drops repeats, so a mesh shared by several parts is checked once.
        Mesh[] meshes = root.GetComponentsInChildren<MeshFilter>(true).Select(f => f.Mesh!).Distinct().ToArray();
        Assert.NotEmpty(meshes);
        foreach (Mesh mesh in meshes)
            AssertClosedOutwardSolid(mesh);
    }

    [Fact]
    public void The_stickman_stays_a_few_hundred_triangles()
    {
        var world = new ContentWorld();
        SceneObject member = world.Spawn(ContentWorld.Content.Stickman);
        int triangles = member.GetComponentsInChildren<MeshFilter>(true).Sum(f => f.Mesh!.Triangles.Length / 3);
        Assert.InRange(triangles, 50, 300);
        Assert.Equal(StickmanMeshes.Create().TriangleCount, triangles);
    }

    /// <summary>The checker itself must reject a solid with one face turned inward.</summary>
    [Fact]
    public void A_box_with_one_flipped_face_is_caught()
    {
        Mesh box = MeshBuilder.Single("box", b => b.AddBox(Vector3.Zero, Vector3.One));
        // Swapping two corners of the first triangle reverses its winding while its normals stay
        // put. The changed array is then assigned back to the mesh.
        int[] triangles = box.Triangles;
        (triangles[1], triangles[2]) = (triangles[2], triangles[1]);
        box.Triangles = triangles;
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => AssertClosedOutwardSolid(box));
    }

    /// <summary>
    /// Checks run from cheap to derived: index and normal counts come first because the loop below
    /// indexes both arrays without further guards.
    /// </summary>
    internal static void AssertClosedOutwardSolid(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        Assert.True(t.Length > 0 && t.Length % 3 == 0, $"{mesh.Name}: {t.Length} indices");
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));

        // Closed and consistently wound: every directed edge, by position, is met once the other way round.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        float volume = 0f;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction, so the comparison with its normals would
            // mean nothing.
            Assert.True(face.Length() > 1e-9f, $"{mesh.Name}: degenerate triangle {k / 3}");
            for (int corner = 0; corner < 3; corner++)
                Assert.True(Vector3.Dot(mesh.Normals[t[k + corner]], face) > 0f, $"{mesh.Name}: normal against triangle {k / 3}");
            foreach ((Vector3 p, Vector3 q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = (Snap(p), Snap(q));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
            // Signed volume of the tetrahedron formed by the origin and this triangle. Over a
            // closed mesh the parts outside the solid cancel, so the sum is the enclosed volume
            // wherever the origin lies, and it turns negative if all faces are wound inward.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        foreach (((Vector3 p, Vector3 q), int count) in edges)
        {
            // Two neighbouring faces cross their shared edge in opposite directions. A count of 2
            // for p to q means a neighbour is flipped or a face is doubled, while a missing q to p
            // means a hole.
            Assert.True(count == 1, $"{mesh.Name}: edge {p}->{q} used {count} times the same way");
            Assert.True(edges.ContainsKey((q, p)), $"{mesh.Name}: edge {p}->{q} is open");
        }
        // With the winding consistent, a positive volume means the faces look out, not in.
        Assert.True(volume > 0f, $"{mesh.Name}: encloses {volume}, so it faces inward");
    }

    /// <summary>
    /// Rounding to four decimals lets separate vertices at the same corner, such as those split for
    /// differing normals, count as one point: 0.50001 and 0.49999 both become 0.5.
    /// </summary>
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    /// <summary>
    /// The broken-wall template is not taken from the content directly but read off a spawned wall,
    /// so building this list steps through a small world of its own.
    /// </summary>
    private static Prefab[] AllTemplates()
    {
        GameContent c = ContentWorld.Content;
        return [c.Stickman, c.FallingBody, c.DoubleCherry, c.Block, c.Wall, c.WallGroup, c.Diamond, c.JumpZone, c.EndPlatform, c.Wall.Pieces()];
    }
}

internal static class PrefabPieces
{
    /// <summary>The broken-wall template a wall from this template carries.</summary>
    public static Prefab Pieces(this Prefab wall)
    {
        var world = new ContentWorld();
        return world.Spawn(wall).GetComponent<WallObstacle>()!.piecesTemplate!;
    }
}
