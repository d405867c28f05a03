/*
 * Builds small scenes in a real Runtime and checks what RenderList.Collect picks out of them for
 * drawing. One call fills separate lists for mesh items, images, labels, sprites, particles and
 * lines, and finds the main camera. The same list can be collected repeatedly: each call replaces
 * the earlier result, so several tests change the scene, collect again and compare.
 */
using SnakeRunner.Engine;
using SnakeRunner.Window;

namespace SnakeRunner.Tests.Window;

public sealed class RenderListTests
{
    /// <summary>
    /// Gives the object both a mesh filter and a renderer, the pair a drawn item needs. The mesh
    /// takes the object's name, so assertions can tell by name what was collected.
    /// </summary>
    private static SceneObject Drawn(Runtime runtime, string name, Transform? parent = null, bool rendererEnabled = true)
    {
        SceneObject o = runtime.CreateObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = new Mesh(name);
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.Enabled = rendererEnabled;
        return o;
    }

    [Fact]
    public void Collects_visible_renderers_the_tagged_active_camera_and_every_mesh_a_filter_still_holds()
    {
        var runtime = new Runtime();
        SceneObject shown = Drawn(runtime, "Shown");
        SceneObject hiddenParent = runtime.CreateObject("Hidden parent");
        // Its own renderer is enabled; only the inactive parent keeps it from being drawn.
        Drawn(runtime, "Under hidden", hiddenParent.Transform);
        hiddenParent.SetActive(false);
        Drawn(runtime, "Disabled", rendererEnabled: false);
        // A renderer without a mesh filter has no mesh to draw and must add neither an item nor a
        // mesh.
        runtime.CreateObject("No filter").AddComponent<MeshRenderer>();
        SceneObject child = Drawn(runtime, "Child", shown.Transform);
        child.Position = new System.Numerics.Vector3(1f, 2f, 3f);

        // Both decoys are created before the real camera, so taking the first tagged one or the
        // first active one would fail: the camera must be tagged and active at once.
        SceneObject inactiveCamera = runtime.CreateObject("Inactive camera");
        inactiveCamera.Tag = "MainCamera";
        inactiveCamera.AddComponent<Camera>();
        inactiveCamera.SetActive(false);
        runtime.CreateObject("Untagged camera").AddComponent<Camera>();
        SceneObject main = runtime.CreateObject("Main camera");
        main.Tag = "MainCamera";
        Camera mainCamera = main.AddComponent<Camera>();
        TextLabel title = runtime.CreateObject("Title").AddComponent<TextLabel>();
        title.Text = "SnakeRunner";
        // Never given a text, so it must stay out of ScreenLabels.
        runtime.CreateObject("Empty label").AddComponent<TextLabel>();

        var list = new RenderList();
        list.Collect(runtime);

        Assert.Equal(new[] { "Shown", "Child" }, list.Items.Select(i => i.Mesh.Name));
        Assert.Equal(child.Transform.LocalToWorldMatrix, list.Items[1].LocalToWorld);
        Assert.Same(mainCamera, list.Camera);
        Assert.Equal(new[] { title }, list.ScreenLabels);
        // Meshes also covers what is hidden or disabled, four against the two drawn items, because
        // a mesh that leaves this list has its upload released. Sorting by name keeps the
        // collection order out of the check.
        Assert.Equal(new[] { "Child", "Disabled", "Shown", "Under hidden" }, list.Meshes.Select(m => m.Name).Order());
    }

    [Fact]
    public void Sorts_labels_by_where_they_show_and_keeps_only_images_effects_lines_and_sprites_with_something_to_draw()
    {
        var runtime = new Runtime();
        TextLabel onScreen = Label(runtime, "Score", inWorld: false);
        TextLabel onWall = Label(runtime, "Wall number", inWorld: true);
        UiImage back = runtime.CreateObject("Back").AddComponent<UiImage>();
        UiImage hidden = runtime.CreateObject("Hidden").AddComponent<UiImage>();
        hidden.Enabled = false;
        UiImage front = runtime.CreateObject("Front").AddComponent<UiImage>();
        ParticleEffect empty = runtime.CreateObject("Empty effect").AddComponent<ParticleEffect>();
        ParticleEffect live = runtime.CreateObject("Live effect").AddComponent<ParticleEffect>();
        // Played and stepped by 0.1 s so that it has particles to draw, unlike the empty effect,
        // which is never started.
        live.Play();
        live.Simulate(0.1f);
        LineDisplay dot = runtime.CreateObject("Dot").AddComponent<LineDisplay>();
        // A single point makes no line; the display with two positions is the one that must be
        // collected.
        dot.SetPositions(new[] { System.Numerics.Vector3.Zero });
        LineDisplay line = runtime.CreateObject("Line").AddComponent<LineDisplay>();
        line.SetPositions(new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.One });

        SpriteRenderer pictured = runtime.CreateObject("Pictured").AddComponent<SpriteRenderer>();
        pictured.Sprite = new Sprite("Star", new ImageData("Star", 1, 1, new byte[4]));
        // The renderer is enabled and has a sprite, but without image data there is nothing to
        // draw.
        runtime.CreateObject("Blank").AddComponent<SpriteRenderer>().Sprite = new Sprite("Blank", null);

        var list = new RenderList();
        list.Collect(runtime);

        Assert.Equal(new[] { pictured }, list.Sprites);
        Assert.Equal(new[] { onScreen }, list.ScreenLabels);
        Assert.Equal(new[] { onWall }, list.WorldLabels);
        // Images must come out in creation order, with the disabled one between them skipped.
        Assert.Equal(new[] { back, front }, list.Images);
        Assert.Equal(new[] { live }, list.Particles);
        Assert.Equal(new[] { line }, list.Lines);
        Assert.NotSame(empty, Assert.Single(list.Particles));
        Assert.NotSame(dot, Assert.Single(list.Lines));
    }

    /// <summary>
    /// The text is set because a label without one is left out whatever InWorld says.
    /// </summary>
    private static TextLabel Label(Runtime runtime, string name, bool inWorld)
    {
        TextLabel label = runtime.CreateObject(name).AddComponent<TextLabel>();
        label.Text = name;
        label.InWorld = inWorld;
        return label;
    }

    /// <summary>A camera that draws no world labels leaves out the world's labels and sprites, and nothing on the screen.</summary>
    [Fact]
    public void A_camera_drawing_no_world_labels_keeps_the_screen_labels_only()
    {
        var runtime = new Runtime();
        SceneObject main = runtime.CreateObject("Main camera");
        main.Tag = "MainCamera";
        Camera camera = main.AddComponent<Camera>();
        TextLabel onScreen = Label(runtime, "Score", inWorld: false);
        TextLabel onWall = Label(runtime, "Wall number", inWorld: true);
        SpriteRenderer bubble = runtime.CreateObject("Bubble").AddComponent<SpriteRenderer>();
        bubble.Sprite = new Sprite("Disc", new ImageData("Disc", 1, 1, new byte[4]));
        var list = new RenderList();

        camera.DrawWorldLabels = false;
        list.Collect(runtime);
        Assert.Equal(new[] { onScreen }, list.ScreenLabels);
        Assert.Empty(list.WorldLabels);
        Assert.Empty(list.Sprites);

        // Collecting again into the same list shows that the flag is read on each Collect and that
        // the earlier empty result does not stick.
        camera.DrawWorldLabels = true;
        list.Collect(runtime);
        Assert.Equal(new[] { onWall }, list.WorldLabels);
        Assert.Equal(new[] { bubble }, list.Sprites);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_list_so_its_upload_is_released()
    {
        var runtime = new Runtime();
        SceneObject box = Drawn(runtime, "Box");
        var list = new RenderList();
        list.Collect(runtime);
        Assert.Single(list.Meshes);

        // The box goes at once, with no Runtime.Step in between, so the next Collect must already
        // find the scene without it.
        runtime.DestroyImmediate(box);
        list.Collect(runtime);

        Assert.Empty(list.Items);
        Assert.Empty(list.Meshes);
    }

    [Fact]
    public void A_modal_screens_images_and_labels_are_kept_apart_to_draw_over_everything_even_what_comes_after_it()
    {
        var runtime = new Runtime();
        UiImage before = runtime.CreateObject("Play").AddComponent(new UiImage());
        // The modal is created between Play and Hand, so the test has images on both sides of it.
        // UiModal sits on the root only, yet the child Row must land in ModalLabels too.
        SceneObject modal = runtime.CreateObject("Settings");
        modal.AddComponent(new UiModal());
        UiImage panel = modal.AddComponent(new UiImage());
        TextLabel row = modal.CreateChild("Row").AddComponent(new TextLabel { Text = "Sound" });
        UiImage after = runtime.CreateObject("Hand").AddComponent(new UiImage());
        TextLabel hint = runtime.CreateObject("Hint").AddComponent(new TextLabel { Text = "Drag" });

        var list = new RenderList();
        list.Collect(runtime);
        Assert.Equal(new[] { before, after }, list.Images);
        Assert.Equal(new[] { hint }, list.ScreenLabels);
        Assert.Equal(new[] { panel }, list.ModalImages);
        Assert.Equal(new[] { row }, list.ModalLabels);

        // Closed, the screen draws nothing and the rest is drawn as ever.
        modal.SetActive(false);
        list.Collect(runtime);
        Assert.Empty(list.ModalImages);
        Assert.Equal(new[] { before, after }, list.Images);
    }
}
