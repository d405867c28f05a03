/*
 * Checks which objects a tag search returns, and in what order, while objects are retagged,
 * switched off, destroyed or swept away by a scene load. Results come in order of creation,
 * whatever the order of tagging or of the tags asked for. Searches add to the list they are given,
 * so it is cleared before each new one.
 */
using SnakeRunner.Engine;
using SnakeRunner.Testing;

namespace SnakeRunner.Engine.Tests;

public class TagSearchTests
{
    private static string[] Names(List<SceneObject> found) => found.Select(o => o.Name).ToArray();

    [Fact]
    public void Finds_active_live_tagged_objects_oldest_first_across_tags_and_follows_retags()
    {
        var t = new TestRuntime();
        Runtime runtime = t.Runtime;
        SceneObject level = runtime.CreateObject("Level");
        SceneObject wallA = level.CreateChild("Wall A");
        SceneObject cherry = level.CreateChild("Cherry");
        SceneObject hidden = level.CreateChild("Hidden");
        SceneObject hiddenWall = hidden.CreateChild("Hidden Wall");
        SceneObject wallB = runtime.CreateObject("Wall B");
        SceneObject gone = runtime.CreateObject("Gone");
        // Tagged out of the order they were made: the search still gives the oldest first.
        wallB.Tag = "Wall";
        cherry.Tag = "Cherry";
        wallA.Tag = "Wall";
        hiddenWall.Tag = "Wall";
        gone.Tag = "Cherry";
        // Hidden Wall is still tagged and not switched off itself; its inactive parent alone keeps
        // it out of the search.
        hidden.SetActive(false);
        runtime.DestroyImmediate(gone);
        var found = new List<SceneObject>();

        // "Cherry" is asked for twice, yet the cherry must appear only once.
        runtime.FindObjectsWithTags(new[] { "Cherry", "Wall", "Cherry" }, found);
        Assert.Equal(new[] { "Wall A", "Cherry", "Wall B" }, Names(found));

        // A retag moves the object; a parent switched back on shows its children again.
        cherry.Tag = "Untagged";
        wallB.Tag = "Cherry";
        hidden.SetActive(true);
        found.Clear();
        runtime.FindObjectsWithTag("Wall", found);
        Assert.Equal(new[] { "Wall A", "Hidden Wall" }, Names(found));
        found.Clear();
        runtime.FindObjectsWithTag("Cherry", found);
        Assert.Equal(new[] { "Wall B" }, Names(found));

        // Destroying a parent takes its tagged children out of the search.
        runtime.DestroyImmediate(level);
        // Wall A and Hidden Wall went with the level; Wall B is a root of its own and stays, now
        // found as a cherry.
        found.Clear();
        runtime.FindObjectsWithTags(new[] { "Wall", "Cherry" }, found);
        Assert.Equal(new[] { "Wall B" }, Names(found));
    }

    [Fact]
    public void A_scene_switch_leaves_only_the_new_scene_and_the_persistent_objects()
    {
        var t = new TestRuntime();
        Runtime runtime = t.Runtime;
        // Both scenes use the same tag, so a leftover from the first would show up in the search.
        runtime.Scenes.Register("One", _ => runtime.CreateObject("In One").Tag = "Thing");
        runtime.Scenes.Register("Two", _ => runtime.CreateObject("In Two").Tag = "Thing");
        runtime.Scenes.LoadScene("One");
        SceneObject kept = runtime.CreateObject("Kept");
        kept.Tag = "Thing";
        // Without this mark Kept would go with scene One, in which it was made.
        runtime.Scenes.MarkPersistent(kept);
        runtime.Scenes.LoadScene("Two");
        t.Frames(1);
        var found = new List<SceneObject>();

        runtime.FindObjectsWithTag("Thing", found);

        // Kept comes first because it was made before scene Two was built.
        Assert.Equal(new[] { "Kept", "In Two" }, Names(found));
    }
}
