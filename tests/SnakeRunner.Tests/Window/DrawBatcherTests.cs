/*
 * Checks how DrawBatcher groups draws: entries that share a mesh, sub-mesh and equal SurfaceLook
 * fall into one batch, which collects their matrices. The first two tests fix what joins and what
 * splits a batch, and the third fixes the order after Sort and the fresh start after Clear. The
 * last runs the frame sequence of Collect, Clear, Add and Sort over a live scene and demands that
 * it allocates nothing once warm.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Testing;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class DrawBatcherTests
{
    private static readonly Mesh Stickman = BoxMesh.Create(Vector3.One, name: "Stickman");
    private static readonly Mesh Road = BoxMesh.Create(Vector3.One, name: "Road");

    /// <summary>
    /// Builds a new Material on every call, so two looks made with the same colour and queue are
    /// equal only by value; the ordering test relies on that to merge its two green entries.
    /// </summary>
    private static SurfaceLook Look(Color color, int queue = 2000) => SurfaceLook.From(new Material("M") { Color = color, RenderQueue = queue });

    [Fact]
    public void Separate_but_equal_material_copies_of_one_mesh_make_one_batch_with_every_matrix_in_order()
    {
        var template = new Material("Member") { Color = new Color(0.2f, 0.4f, 0.9f) };
        var batcher = new DrawBatcher();

        // Each pass copies the template into its own Material, so the batcher sees 200 different
        // material objects with equal contents. Comparing materials by reference would give 200
        // batches here.
        for (int i = 0; i < 200; i++)
            batcher.Add(Stickman, 0, SurfaceLook.From(new Material(template)), Matrix4x4.CreateTranslation(i, 0f, 0f));

        DrawBatch batch = Assert.Single(batcher.Batches);
        Assert.Equal(200, batch.Count);
        // CreateTranslation keeps the x offset in M41, so the sequence 0 to 199 shows that no
        // matrix was lost or reordered. Only the first 200 entries are read, the ones that Count
        // covers.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (float)i), batch.Models.Take(200).Select(m => m.M41));
    }

    [Fact]
    public void Mesh_sub_mesh_colour_texture_and_tiling_each_split_a_batch()
    {
        var texture = new ImageData("Stripes", 1, 1, new byte[4]);
        var plain = new Material("Plain") { Color = Color.Red };
        var textured = new Material(plain) { MainTexture = texture };
        var tiled = new Material(textured) { MainTextureScale = new Vector2(1f, 8f) };
        var batcher = new DrawBatcher();

        batcher.Add(Stickman, 0, SurfaceLook.From(plain), Matrix4x4.Identity);
        batcher.Add(Road, 0, SurfaceLook.From(plain), Matrix4x4.Identity);
        batcher.Add(Stickman, 1, SurfaceLook.From(plain), Matrix4x4.Identity);
        batcher.Add(Stickman, 0, Look(Color.Blue), Matrix4x4.Identity);
        batcher.Add(Stickman, 0, SurfaceLook.From(textured), Matrix4x4.Identity);
        batcher.Add(Stickman, 0, SurfaceLook.From(tiled), Matrix4x4.Identity);
        // A copy of the plain material with the first entry's mesh and sub-mesh. It joins batch 0,
        // so seven adds end as six batches and the first one holds two.
        batcher.Add(Stickman, 0, SurfaceLook.From(new Material(plain)), Matrix4x4.Identity);

        Assert.Equal(6, batcher.Batches.Count);
        Assert.Equal(2, batcher.Batches[0].Count);
    }

    [Fact]
    public void Batches_come_out_by_render_queue_then_first_appearance_and_start_empty_next_frame()
    {
        var batcher = new DrawBatcher();
        batcher.Add(Stickman, 0, Look(Color.Red, queue: 3000), Matrix4x4.Identity);
        batcher.Add(Stickman, 0, Look(Color.Green), Matrix4x4.Identity);
        batcher.Add(Road, 0, Look(Color.Blue, queue: 1000), Matrix4x4.Identity);
        batcher.Add(Road, 0, Look(Color.Red), Matrix4x4.Identity);
        batcher.Add(Stickman, 0, Look(Color.Green), Matrix4x4.Identity);

        batcher.Sort();

        // Blue has queue 1000 and comes first, and red at 3000 comes last although it was added
        // first. Green and the red road share queue 2000 and keep the order they were added in,
        // and the second green joins the first.
        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Red, Color.Red }, batcher.Batches.Select(b => Color.FromVector4(b.Look.Color)));
        Assert.Equal(new[] { 1000, 2000, 2000, 3000 }, batcher.Batches.Select(b => b.Look.RenderQueue));
        // Two batches are red, so the colours alone don't tell them apart; the mesh shows that the
        // road's is the one at queue 2000.
        Assert.Equal(Road, batcher.Batches[2].Mesh);

        batcher.Clear();
        batcher.Add(Road, 0, Look(Color.Red), Matrix4x4.Identity);
        // The same road look was batched before Clear, so a count of 1 shows that the old matrix
        // didn't carry over.
        Assert.Equal(1, Assert.Single(batcher.Batches).Count);
    }

    [Fact]
    public void Collecting_batching_and_ordering_a_steady_crowd_on_a_road_allocates_nothing()
    {
        var runtime = new Runtime();
        var material = new Material("Member") { Color = Color.Blue };
        for (int i = 0; i < 50; i++)
        {
            SceneObject member = runtime.CreateObject($"Member {i}");
            member.AddComponent<MeshFilter>().Mesh = Stickman;
            // Every member gets its own material copy, so the steady crowd also goes through the
            // comparison by value.
            member.AddComponent<MeshRenderer>().Material = new Material(material);
        }
        var road = new Material("Road", SurfaceLook.ThemeShader) { MainTexture = new ImageData("Stripes", 1, 1, new byte[4]), RenderQueue = 1000 };
        road.SetColor(SurfaceLook.BaseColorProperty, Color.Red);
        SceneObject roadObject = runtime.CreateObject("Road");
        roadObject.AddComponent<MeshFilter>().Mesh = Road;
        roadObject.AddComponent<MeshRenderer>().Material = road;
        TextLabel label = runtime.CreateObject("Count").AddComponent<TextLabel>();
        label.Text = "50";
        var list = new RenderList();
        var batcher = new DrawBatcher();
        // Warm-up frames let the list and the batcher grow to the size of this scene before
        // anything is measured; without them that first growth would count as allocation.
        for (int i = 0; i < 3; i++)
            Frame();

        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 20; i++)
                Frame();
        }));

        void Frame()
        {
            list.Collect(runtime);
            batcher.Clear();
            for (int i = 0; i < list.Items.Count; i++)
                batcher.Add(list.Items[i].Mesh, 0, SurfaceLook.From(list.Items[i].Renderer.Material), list.Items[i].LocalToWorld);
            batcher.Sort();
        }
    }
}
