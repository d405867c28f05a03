/*
 * Checks what the player is shown during a run: the floating numbers for gains and losses, and the
 * bubble with the crowd's count. Both tests let the autoplay pilot run the level and inspect the
 * scene after each frame. The second projects the bubble and everything on the road ahead into the
 * camera's view and compares their boxes there, with Ahead supplying the points of each object.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class FeedbackTests
{
    [Fact]
    public void A_cherry_taken_shows_a_rising_plus_one_a_wall_hit_a_minus_one_and_the_count_rides_with_the_head()
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            // One step is run before the crowd and its labels are looked up.
            runtime.Step(1f / 30f);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            TextLabel[] numbers = crowd.floatingNumbers!.SceneObject.GetComponentsInChildren<TextLabel>().ToArray();
            var seen = new HashSet<string>();
            float risen = 0f;
            // Stops as soon as two different texts have been seen, or after 3000 steps, which is
            // 100 seconds of game time.
            for (int frame = 0; frame < 3000 && seen.Count < 2; frame++)
            {
                // Heights are noted before the step, so that each label can be compared with
                // itself one frame later.
                var shown = numbers.Where(l => l.IsVisible).ToDictionary(l => l, l => l.Transform.Position.Y);
                runtime.Step(1f / 30f);
                foreach ((TextLabel label, float y) in shown)
                {
                    // A label hidden by the step is left out, and one put back lower for a new
                    // number gives a negative difference, which Max ignores.
                    if (label.IsVisible)
                        risen = Math.Max(risen, label.Transform.Position.Y - y);
                }
                foreach (TextLabel label in numbers.Where(l => l.IsVisible))
                    seen.Add(label.Text);
                // With no members left there is no head to measure from.
                if (crowd.crowdMembers.Count > 0)
                {
                    TextLabel bubble = crowd.stickmanCountText!;
                    Assert.Equal(crowd.crowdMembers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), bubble.Text);
                    Assert.True(bubble.InWorld && Vector3.Distance(bubble.Transform.Position, crowd.crowdMembers[0].Transform.Position) < 5f, "the count does not ride with the head");
                }
            }
            Assert.Contains(FloatingNumbers.Gained, seen);
            Assert.Contains(FloatingNumbers.Lost, seen);
            Assert.True(risen > 0f, "the numbers do not rise");
        }
        finally
        {
            // This test builds its own Runtime, so it must quit it and destroy the root objects
            // itself, also after a failed assertion; the roots are copied before the first is
            // destroyed.
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Over a whole level played by the pilot, the count bubble never covers, in the camera's view,
    /// any wall, block, cherry or diamond, nor a wall's number, within the next two seconds of road
    /// ahead of the head; and once the win or lose panel opens, no world label or sprite is drawn.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_count_bubble_keeps_the_lane_ahead_clear_and_hides_under_the_end_panel(int seed)
    {
        using var game = new HeadlessGame(seed: seed, autoplay: true);
        Runtime runtime = game.Runtime;
        var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
        SpriteRenderer disc = crowd.stickmanCountText!.SceneObject.GetComponent<SpriteRenderer>()!;
        CountBubble bubble = disc.SceneObject.GetComponent<CountBubble>()!;
        // Both panels are inactive until the level ends, so the lookups pass true to find them all
        // the same.
        UiWin win = runtime.FindObjectOfType<UiWin>(true)!;
        UiLose lose = runtime.FindObjectOfType<UiLose>(true)!;
        // The cast comes before the division; in whole numbers a 540 by 960 screen would give 0 in
        // place of 0.5625.
        float aspect = (float)runtime.Screen.Width / runtime.Screen.Height;
        int checkedFrames = 0;
        for (int frame = 0; frame < 75 * 30 && !win.SceneObject.ActiveSelf && !lose.SceneObject.ActiveSelf; frame++)
        {
            game.Frames(1);
            Camera camera = Camera.Main(runtime)!;
            // The frame just run may have opened a panel or emptied the crowd, so this is tested
            // again before the head is read.
            if (win.SceneObject.ActiveSelf || lose.SceneObject.ActiveSelf || crowd.crowdMembers.Count == 0 || crowd.blockPanel!.ActiveSelf)
                continue;
            Assert.True(camera.DrawWorldLabels, "world labels are off with no panel open");
            Vector3 head = crowd.crowdMembers[0].Transform.Position;
            Vector3 forward = crowd.pathFollower.Transform.Forward;
            // Speed times two seconds is the distance watched: at speed 5, the next 10 units of
            // road.
            float lane = crowd.pathFollower.speed * 2f;
            Vector3 centre = camera.WorldToView(bubble.Transform.Position, aspect);
            // Projecting a point one radius up from the centre gives the disc's half height in the
            // view. Dividing by the aspect turns it into the half width: 0.05 high at an aspect of
            // 0.5 is 0.1 wide.
            float ry = camera.WorldToView(bubble.Transform.Position + camera.Transform.Up * bubble.radius, aspect).Y - centre.Y;
            var discBox = (MinX: centre.X - ry / aspect, MaxX: centre.X + ry / aspect, MinY: centre.Y - ry, MaxY: centre.Y + ry);
            foreach ((string name, Vector3[] points) in Ahead(runtime))
            {
                // The object's nearest point decides. With a lane of 10, points at 9 and 11 count
                // as ahead, while an object reaching from -0.5 to 1 is already being passed and is
                // skipped.
                float nearest = points.Min(p => Vector3.Dot(p - head, forward));
                if (nearest <= 0f || nearest > lane)
                    continue;
                // Points behind the camera have no meaningful place in the view, so they must not
                // stretch the box.
                Vector3[] seen = points.Select(p => camera.WorldToView(p, aspect)).Where(v => v.Z > 0f).ToArray();
                if (seen.Length == 0)
                    continue;
                // Boxes overlap only if they do so on both axes; edges that merely touch do not
                // count. The disc is taken as its square, which is stricter than the circle.
                bool overlaps = seen.Min(v => v.X) < discBox.MaxX && seen.Max(v => v.X) > discBox.MinX
                    && seen.Min(v => v.Y) < discBox.MaxY && seen.Max(v => v.Y) > discBox.MinY;
                Assert.False(overlaps, $"frame {frame}: the count bubble covers {name}, {nearest:0.00} ahead of the head");
            }
            checkedFrames++;
        }
        // Without this, a run in which nearly every frame was skipped would pass unexamined.
        Assert.True(checkedFrames > 100, $"only {checkedFrames} frames of running were checked");
        Assert.True(win.SceneObject.ActiveSelf || lose.SceneObject.ActiveSelf, "the level did not end");
        // Gives the camera two frames to switch its labels off after the panel opens.
        game.Frames(2);
        Assert.False(Camera.Main(runtime)!.DrawWorldLabels, "world labels are drawn over the end panel");
    }

    /// <summary>What the crowd meets on the road, each as the corners or extreme points of its collider, and the walls' numbers.</summary>
    private static IEnumerable<(string, Vector3[])> Ahead(Runtime runtime)
    {
        string[] tags = [ObjectTags.WallObstacle, ObjectTags.Block, ObjectTags.DoubleCherry, ObjectTags.Diamond];
        foreach (BoxCollider box in runtime.FindObjectsOfType<BoxCollider>())
        {
            if (!box.Enabled || !tags.Contains(box.SceneObject.Tag))
                continue;
            var corners = new Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                // Each of the lowest three bits of i picks a side on one axis, so 0 to 7 covers
                // all corners: i = 5 sets bits 0 and 2 and gives (0.5, -0.5, 0.5).
                var sign = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                corners[i] = box.Transform.TransformPoint(box.Center + box.Size * sign);
            }
            yield return (box.SceneObject.Tag + " " + box.Name, corners);
        }
        foreach (SphereCollider sphere in runtime.FindObjectsOfType<SphereCollider>())
        {
            if (!sphere.Enabled || !tags.Contains(sphere.SceneObject.Tag))
                continue;
            Vector3 c = sphere.Transform.TransformPoint(sphere.Center);
            // Only the X scale is used, which is exact for a sphere scaled evenly on all axes.
            float r = sphere.Radius * sphere.Transform.LossyScale.X;
            yield return (sphere.SceneObject.Tag + " " + sphere.Name, [c + Vector3.UnitX * r, c - Vector3.UnitX * r, c + Vector3.UnitY * r, c - Vector3.UnitY * r, c + Vector3.UnitZ * r, c - Vector3.UnitZ * r]);
        }
        foreach (TextLabel number in runtime.FindObjectsOfType<TextLabel>())
        {
            // Limited to labels that belong to walls; the count's own label is in the world too
            // and would otherwise be found covering itself.
            if (number.IsVisible && number.InWorld && (number.SceneObject.GetComponentInParent<WallObstacle>() is not null || number.SceneObject.GetComponentInParent<WallObstacleX3>() is not null))
            {
                // Half the text's height in world units: a font size of 40 gives 0.2, used both
                // upwards and sideways from the centre.
                float h = number.FontSize * 0.01f * 0.5f;
                Vector3 p = number.Transform.Position;
                yield return ("the number " + number.Text, [p + Vector3.UnitY * h, p - Vector3.UnitY * h, p + Vector3.UnitX * h, p - Vector3.UnitX * h]);
            }
        }
    }
}
