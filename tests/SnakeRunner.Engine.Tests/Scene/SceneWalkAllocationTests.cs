/*
 * Checks that tag searches, the main camera lookup and a loop over child transforms allocate
 * nothing, using a level of 20 walls and 10 cherries. Walk does all of these once and is repeated
 * 100 times per measurement.
 */
using SnakeRunner.Engine;
using SnakeRunner.Testing;

namespace SnakeRunner.Engine.Tests;

public class SceneWalkAllocationTests
{
    [Fact]
    public void Walking_the_scene_for_tags_and_the_main_camera_allocates_nothing()
    {
        var t = new TestRuntime();
        SceneObject level = t.Runtime.CreateObject("Level");
        for (int i = 0; i < 20; i++)
        {
            level.CreateChild("Wall " + i).Tag = "WallObstacle";
            if (i % 2 == 0)
                level.CreateChild("Cherry " + i).Tag = "DoubleCherry";
        }
        string[] both = { "DoubleCherry", "WallObstacle" };
        SceneObject camera = t.Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent(new Camera());
        var found = new List<SceneObject>(32);

        void Walk()
        {
            // Clearing keeps the list's capacity, so later walks fill the same storage.
            found.Clear();
            t.Runtime.FindObjectsWithTag("WallObstacle", found);
            // Two tags are merged oldest first, which must not allocate either.
            t.Runtime.FindObjectsWithTags(both, found);
            Assert.NotNull(Camera.Main(t.Runtime));
            foreach (Transform child in level.Transform.Children)
                Assert.NotNull(child);
        }

        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
                Walk();
        }));
        // Searches append to the list: the first adds 20 walls, the second 20 walls and 10
        // cherries.
        Assert.Equal(20 + 30, found.Count);
    }
}
