/*
 * Builds road meshes from small paths and checks the vertices, faces, materials and objects that
 * come out. A typical test gets a builder from Builder, sets its public fields, calls CreatePath
 * and reads the results from the builder's own fields, so a setting has to be in place before the
 * call. The expected numbers rest on one vertex layout: a block of eight per path vertex, then
 * eight for the two end caps, with the sidewalk mesh holding two such boxes. Paths of one and two
 * vertices pin the face lists index by index, while the winding path checks their lengths.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Tests.Paths;
using static SnakeRunner.Game.Tests.Road.RoadFixtures;

namespace SnakeRunner.Game.Tests.Road;

public sealed class RoadMeshCreatorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a count over the whole world, such as
    /// that of the mesh colliders, sees only that case's objects.
    /// </summary>
    private readonly TestWorld _world = new();

    /// <summary>
    /// A closed path has one more segment, from its last vertex back to its first, so the face
    /// counts follow s and the vertex counts follow n. An open path of 10 vertices has 9 segments:
    /// 88 vertices, and 66, 108 and 54 indices.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshSizesFollowTheVertexCountAndTheLoop(bool closed)
    {
        VertexPath path = Winding(_world, closed);
        RoadMeshCreatorVertexPath road = Builder(_world, path);
        road.CreatePath();
        int n = path.NumPoints;
        int s = closed ? n : n - 1;

        Mesh mesh = road._mesh!;
        Assert.Equal(8 * n + 8, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        // Submesh 0 holds the top, two triangles a segment, plus 12 indices for both caps; submesh
        // 1 holds the two sides and submesh 2 the underside.
        Assert.Equal(6 * s + 12, mesh.GetTriangles(0).Length);
        Assert.Equal(12 * s, mesh.GetTriangles(1).Length);
        Assert.Equal(6 * s, mesh.GetTriangles(2).Length);
        Mesh walk = road._meshWalk!;
        Assert.Equal(16 * n + 16, walk.VertexCount);
        int[] walkFaces = walk.GetTriangles(0);
        // Each of the two boxes takes 18 indices a segment, for a top and two sides without an
        // underside. The four end quads add 24 and the tail of zeros 18, which makes the 42.
        Assert.Equal(36 * s + 42, walkFaces.Length);
        // Triangles whose three indices are all 0 have no area, so the tail draws nothing but
        // still counts in the length.
        Assert.All(walkFaces[^18..], index => Assert.Equal(0, index));
    }

    /// <summary>
    /// With no segment the strips stay empty, and the caps start right after the only block, at
    /// vertex 8. The two caps are wound opposite ways because one faces back and the other forward.
    /// </summary>
    [Fact]
    public void AOneVertexPathMakesOnlyTheEndCaps()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, OneVertex(_world));
        road.CreatePath();
        Assert.Equal(16, road._mesh!.VertexCount);
        Assert.Equal(new[] { 8, 9, 10, 9, 11, 10, 12, 14, 13, 13, 14, 15 }, road._mesh.GetTriangles(0));
        Assert.Empty(road._mesh.GetTriangles(1));
        Assert.Empty(road._mesh.GetTriangles(2));
    }

    [Fact]
    public void ATwoVertexPathGivesTheExactFaceLists()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world));
        road.CreatePath();
        Mesh mesh = road._mesh!;

        Assert.Equal(24, mesh.VertexCount);
        // Vertices 0 to 7 belong to the first path vertex, 8 to 15 to the second, and the caps
        // start at 16. Within a block 0 and 1 are the top, 2 and 3 the bottom, and 4 to 7 repeat
        // those corners for the sides, which need normals of their own.
        Assert.Equal(new[] { 0, 8, 1, 1, 8, 9, 16, 17, 18, 17, 19, 18, 20, 22, 21, 21, 22, 23 }, mesh.GetTriangles(0));
        Assert.Equal(new[] { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 }, mesh.GetTriangles(1));
        Assert.Equal(new[] { 11, 10, 3, 3, 10, 2 }, mesh.GetTriangles(2));

        int[] box = { 0, 8, 1, 1, 8, 9, 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };
        // The second box repeats the first one's faces 16 higher, eight for each of the two path
        // vertices, and the end quads follow both boxes from 32 on.
        int[] expectedWalk = box
            .Concat(box.Select(i => i + 16))
            .Concat(new[] { 32, 33, 34, 33, 35, 34, 36, 38, 37, 37, 38, 39, 40, 41, 42, 41, 43, 42, 44, 46, 45, 45, 46, 47 })
            .Concat(new int[18])
            .ToArray();
        Assert.Equal(48, road._meshWalk!.VertexCount);
        Assert.Equal(expectedWalk, road._meshWalk.GetTriangles(0));
    }

    /// <summary>
    /// The width is measured from the centre line to each edge and its sign is dropped, so -2 still
    /// puts edge A at x = -2 and edge B at x = 2.
    /// </summary>
    [Fact]
    public void TheSlabSpansTheRoadWidthWithItsNormalsAndTextureCoordinates()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world, length: 10f));
        road.roadWidth = -2f;
        road.thickness = 0.5f;
        road.CreatePath();
        Mesh mesh = road._mesh!;

        // Block of the second vertex (z = 10): top A, top B, bottom A, bottom B and their side copies.
        Vector3[] expected =
        {
            new(-2f, 0f, 10f), new(2f, 0f, 10f), new(-2f, -0.5f, 10f), new(2f, -0.5f, 10f),
            new(-2f, 0f, 10f), new(2f, 0f, 10f), new(-2f, -0.5f, 10f), new(2f, -0.5f, 10f),
        };
        Vector3[] normals = { Vector3.UnitY, Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitX };
        // The second coordinate runs along the road on top and bottom, reaching 1 at the last
        // vertex; on the side copies it runs down the height, 0 at the top and 1 at the bottom.
        Vector2[] uv = { new(0f, 1f), new(1f, 1f), new(0f, 1f), new(1f, 1f), Vector2.Zero, Vector2.Zero, new(0f, 1f), new(0f, 1f) };
        for (int j = 0; j < 8; j++)
        {
            Near.Equal(expected[j], mesh.Vertices[8 + j], 1e-5f, $"vertex {8 + j}");
            Near.Equal(normals[j], mesh.Normals[8 + j], 1e-5f, $"normal {8 + j}");
            Assert.Equal(uv[j], mesh.Uv[8 + j]);
        }
        Near.Equal(-Vector3.UnitZ, mesh.Normals[16], 1e-5f, "start cap");
        Near.Equal(Vector3.UnitZ, mesh.Normals[20], 1e-5f, "end cap");
        Assert.Equal(0.5f, road._pathHeight, 5);
    }

    /// <summary>
    /// The road lies at y = 1. A plane at -3 pulls the bottoms down to -3 and makes the height 4; a
    /// plane at 5 is above the road, so the bottoms stay 0.15 below the top, at 0.85.
    /// </summary>
    [Theory]
    [InlineData(-3f, true)]
    [InlineData(5f, false)]
    public void PlanXZClampsEveryBottomVertexToThePlaneOnlyWhenThePlaneIsBelow(float planY, bool clamped)
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world, y: 1f));
        road.planXZ = true;
        road.planXZpositionY = planY;
        road.CreatePath();
        Vector3[] v = road._mesh!.Vertices;
        int[] bottoms = { 2, 3, 6, 7, 10, 11, 14, 15, 18, 19, 22, 23 };
        foreach (int slot in bottoms)
            Assert.Equal(clamped ? planY : 1f - 0.15f, v[slot].Y, 5);
        foreach (int slot in new[] { 0, 1, 4, 5, 8, 9, 16, 17, 20, 21 })
            Assert.Equal(1f, v[slot].Y, 5);
        Assert.Equal(clamped ? 1f - planY : 0.15f, road._pathHeight, 4);
    }

    [Fact]
    public void ThePathHeightRunsFromTheHighestTopToTheLowestBottomAnywhereAlongTheRoad()
    {
        VertexPath hill = new(new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 6f, 30f), new Vector3(0f, 0f, 60f) }), _world.Runtime.CreateObject("hill").Transform, 0.3f, 1f);
        RoadMeshCreatorVertexPath road = Builder(_world, hill);
        road.planXZ = true;
        road.planXZpositionY = -2f;
        road.CreatePath();
        float highest = Enumerable.Range(0, hill.NumPoints).Max(i => hill.GetPoint(i).Y);
        // Without a real rise the crest and the ends would give the same height, and the next
        // check could not tell which of them was used.
        Assert.True(highest > 5f);
        Assert.Equal(highest + 2f, road._pathHeight, 3);
    }

    [Fact]
    public void MaterialsAreFreshCopiesTiledByLengthAndHeight()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world, length: 10f));
        var keep = new Material("kept");
        road.CreatePath();
        // The marker shows whether a rebuild touches the list: with the road material set but not
        // the other two, the renderer keeps what it had.
        road._meshRenderer!.Materials = [keep];
        road.roadMaterial = new Material("asphalt");
        road.CreatePath();
        Assert.Same(keep, Assert.Single(road._meshRenderer.Materials));

        road.undersideMaterial = new Material("side");
        road.walkSideMaterial = new Material("walk");
        road.textureTilingParDistance = 2f;
        road.textureTilingParHeight = 4f;
        road.CreatePath();
        Material[] list = road._meshRenderer.Materials;
        Assert.Equal(3, list.Length);
        // The slots match the submeshes, so the top and the underside share one copy of the road
        // material, and undersideMaterial lands on the sides.
        Assert.Same(list[0], list[2]);
        Assert.NotSame(road.roadMaterial, list[0]);
        Assert.Equal("asphalt", list[0].Name);
        Assert.Equal("side", list[1].Name);
        // The scales are 2 per unit × a length of 10 = 20, and 4 per unit × a height of 0.15 =
        // 0.6. They are set on the copies, so the assigned material keeps its scale of one.
        Assert.Equal(new Vector2(1f, 20f), list[0].MainTextureScale);
        Assert.Equal(new Vector2(1f, 0.6f), list[1].MainTextureScale);
        Assert.Equal(Vector2.One, road.roadMaterial.MainTextureScale);
        Material walk = Assert.Single(road.meshHolderWalkRenderer!.Materials);
        Assert.NotSame(road.walkSideMaterial, walk);
        Assert.Equal("walk", walk.Name);
    }

    [Fact]
    public void RebuildingReusesTheHoldersAndTheFinalObjectAndANegativeWidthOnlySignsItsScale()
    {
        VertexPath path = Winding(_world);
        RoadMeshCreatorVertexPath positive = Builder(_world, path, "positive");
        positive.roadWidth = 2f;
        positive.CreatePath();

        RoadMeshCreatorVertexPath road = Builder(_world, path);
        road.roadWidth = -2f;
        road.useCollider = true;
        road.addFinalPathObj = true;
        road._generatorFinalPathOb = new Prefab("Finish", o => o.Transform.LocalScale = new Vector3(1f, 3f, 4f));
        road.CreatePath();
        SceneObject final = road._gObjPathFinal!;
        road.CreatePath();

        Assert.Equal(positive._mesh!.Vertices, road._mesh!.Vertices);
        Assert.Equal(positive._meshWalk!.Vertices, road._meshWalk!.Vertices);
        Assert.Single(road.Transform.Children, c => c.Name == "Road Mesh Holder");
        Transform holder = road._meshHolder!.Transform;
        Assert.Single(holder.Children, c => c.Name == "Road Mesh sideWalk");
        Assert.Same(final, road._gObjPathFinal);
        Assert.Single(holder.Children, c => c.Name == "Finish");
        Assert.Single(_world.Runtime.FindObjectsOfType<MeshCollider>());

        Transform f = final.Transform;
        // Only here does the sign of the width survive: X becomes the signed width times a fixed
        // factor, while the prefab's Y of 3 is kept.
        Assert.Equal(-2f * 0.42951998f, f.LocalScale.X, 5);
        Assert.Equal(3f, f.LocalScale.Y, 5);
        Near.Equal(path.GetPoint(path.NumPoints - 1), f.Position, 1e-4f, "final object");
        // Rolled upright on the road, it faces along the path's end.
        Near.Equal(path.GetTangent(path.NumPoints - 1), f.Forward, 1e-3f, "final forward");
        Near.Equal(path.GetNormal(path.NumPoints - 1), f.Right, 1e-3f, "final right");
        Near.Equal(Vector3.UnitY, f.Up, 1e-3f, "final up");
    }

    [Fact]
    public void TheCollisionStripIsAMeshColliderThatStopsAFallingBody()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world, length: 20f));
        road.roadWidth = 2f;
        road.sideWalkWidht = 0.5f;
        road.useCollider = true;
        road.CreatePath();
        MeshCollider collider = road._meshHolder!.GetComponent<MeshCollider>()!;
        Mesh strip = collider.SharedMesh!;
        // The strip has two vertices per path vertex and covers the sidewalks too: 2 + 0.5 = 2.5
        // to each side.
        Assert.Equal(new[] { new Vector3(-2.5f, 0f, 0f), new Vector3(2.5f, 0f, 0f), new Vector3(-2.5f, 0f, 20f), new Vector3(2.5f, 0f, 20f) }, strip.Vertices);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3 }, strip.Triangles);

        SceneObject ball = _world.Runtime.CreateObject("ball");
        ball.Position = new Vector3(1f, 2f, 10f);
        ball.AddComponent(new SphereCollider { Radius = 0.5f });
        ball.AddComponent(new Rigidbody { Mass = 1f });
        _world.Step(90);
        // A ball of radius 0.5 resting on a surface at y = 0 has its centre at 0.5; had it fallen
        // through, it would be far below.
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }

    [Fact]
    public void AnEditedPathRebuildsOnlyAPlainRoadBuilder()
    {
        PathCreator edited = _world.Creator(Roads.Straight(10f));
        RoadMeshCreator plain = edited.SceneObject.AddComponent<RoadMeshCreator>();
        plain.pathCreator = edited;
        plain.PathUpdated();
        Assert.Equal(24, plain._mesh!.VertexCount);

        // A builder without a path creator takes the update quietly and makes no mesh.
        RoadMeshCreator orphan = _world.Runtime.CreateObject("orphan").AddComponent<RoadMeshCreator>();
        orphan.PathUpdated();
        Assert.Null(orphan._mesh);

        // This builder has a creator set as well, yet the update leaves it without a mesh, since
        // its road comes from its own path through CreatePath.
        RoadMeshCreatorVertexPath generated = Builder(_world, TwoVertices(_world));
        generated.pathCreator = edited;
        generated.TriggerUpdate();
        Assert.Null(generated._mesh);
    }

    [Fact]
    public void DestroyingTheBuilderTellsItsListeners()
    {
        RoadMeshCreatorVertexPath road = Builder(_world, TwoVertices(_world));
        int told = 0;
        road.onDestroyed += () => told++;
        _world.Runtime.Destroy(road.SceneObject);
        // The count is read after a step, so the test does not depend on whether the event fires
        // at once or when the frame ends.
        _world.Step();
        Assert.Equal(1, told);
    }
}
