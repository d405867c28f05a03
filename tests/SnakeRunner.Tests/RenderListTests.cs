/*
 * Tests how a RenderList gathers from a runtime what is to be drawn. Drawn builds an object with a
 * mesh and a renderer; each test arranges such objects, calls Collect and compares the list's
 * items, camera, labels and meshes with what the scene should yield. The second test collects
 * twice into one list, since what matters there is what the later pass drops.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Tests;

public sealed class RenderListTests
{
    /// <summary>
    /// The mesh takes the object's name, so the assertions can tell by mesh name which object an
    /// item came from.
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
        Drawn(runtime, "Under hidden", hiddenParent.Transform);
        // Hides the child through its parent alone; the child's own renderer stays enabled.
        hiddenParent.SetActive(false);
        Drawn(runtime, "Disabled", rendererEnabled: false);
        runtime.CreateObject("No filter").AddComponent<MeshRenderer>();
        SceneObject child = Drawn(runtime, "Child", shown.Transform);
        child.Position = new System.Numerics.Vector3(1f, 2f, 3f);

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
        runtime.CreateObject("Empty label").AddComponent<TextLabel>();

        var list = new RenderList();
        list.Collect(runtime);

        // The renderer without a filter has no mesh and must add no item.
        Assert.Equal(new[] { "Shown", "Child" }, list.Items.Select(i => i.Mesh.Name));
        Assert.Equal(child.Transform.LocalToWorldMatrix, list.Items[1].LocalToWorld);
        Assert.Same(mainCamera, list.Camera);
        Assert.Equal(new[] { title }, list.Labels);
        // Meshes is wider than Items: the disabled and the hidden object still hold theirs.
        // Sorting by name leaves the collecting order untested.
        Assert.Equal(new[] { "Child", "Disabled", "Shown", "Under hidden" }, list.Meshes.Select(m => m.Name).Order());
    }

    [Fact]
    public void A_destroyed_object_leaves_the_list_so_its_upload_is_released()
    {
        var runtime = new Runtime();
        SceneObject box = Drawn(runtime, "Box");
        var list = new RenderList();
        list.Collect(runtime);
        Assert.Single(list.Meshes);

        runtime.DestroyImmediate(box);
        list.Collect(runtime);

        Assert.Empty(list.Items);
        Assert.Empty(list.Meshes);
    }
}
