/*
 * Builds the game scene once for each of 200 seeds, lets it stand without input and checks that
 * the layout is fair and the run untouched. Layout returns its findings as text instead of
 * asserting, so one run of the test can report several bad seeds together. Each seed gets its own
 * runtime and data folder, and the scene is torn down before the next one is built.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class SafeStartTests
{
    /// <summary>Walls and blocks are the things that shrink or end a run.</summary>
    private static readonly string[] Harmful = { ObjectTags.Block, ObjectTags.WallObstacle };

    [Fact]
    public void In_two_hundred_seeded_layouts_nothing_harmful_stands_near_the_spawn_or_a_road_end_and_nothing_is_touched_before_the_first_press()
    {
        var problems = new List<string>();
        for (int seed = 1; seed <= 200; seed++)
            problems.AddRange(Layout(seed));
        // Shows at most 20 findings, each naming its seed, so a failing layout can be rebuilt from
        // the message.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Returns a finished list rather than yielding, so the clean-up in the finally block has run
    /// by the time the caller reads the findings.
    /// </summary>
    private static IEnumerable<string> Layout(int seed)
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        var problems = new List<string>();
        try
        {
            // The layout takes three frames; then the crowd waits for its first press for two seconds.
            for (int frame = 0; frame < 63; frame++)
                runtime.Step(1f / 30f);
            var manager = runtime.FindObjectOfType<PathsVertexManager>()!;
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            LevelDesign design = GameAssets.Of(runtime).Design;
            // The crowd's starting distance along the first road; the distances to obstacles below
            // are measured from it.
            float spawn = crowd.pathFollower.distanceTravelled;
            if (spawn < 1f)
                problems.Add($"seed {seed}: the crowd stands {spawn} units into its first road");
            for (int i = 0; i < manager.listPaths.Length; i++)
            {
                PathsVertexFollowed entry = manager.listPaths[i];
                VertexPath path = entry.pathVertex!.path!;
                var found = new List<SceneObject>();
                runtime.FindObjectsWithTags(Harmful, found);
                // Keeps the obstacles that belong to this road, because a distance along the path
                // means something only for objects standing on it.
                foreach (SceneObject o in found.Where(o => o.GetComponentInParent<PathVertex>(true) == entry.pathVertex))
                {
                    float along = path.GetClosestDistanceAlongPath(o.Transform.Position);
                    // Concerns the first road only. With a spawn at 2, an obstacle at 15 is
                    // reported as 13 units away, and one behind the spawn is reported with a
                    // negative distance.
                    if (i == 0 && along < spawn + 20f)
                        problems.Add($"seed {seed}: a {o.Tag} stands {along - spawn:0.0} units from the spawn");
                    // Blocks on runner roads must keep gapBlock from both ends, with one unit of
                    // tolerance. For a gap of 10 on a road of 100, positions from 9 to 91 pass.
                    if (o.Tag == ObjectTags.Block && entry.pathType == PathType.runner && (along < design.gapBlock - 1f || along > path.length - design.gapBlock + 1f))
                        problems.Add($"seed {seed}: a block stands {along:0.0} units along road {i} of {path.length:0}");
                }
            }
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;
            GameManager game = GameManager.Of(runtime)!;
            // The game must already count as started while the crowd has its starting size, no end
            // screen or block panel is up, the leader is centred and the score is zero.
            if (!game.GameStart || crowd.crowdMembers.Count != crowd.startStickmanCount || ui.uiWin!.SceneObject.ActiveSelf
                || ui.uiLose!.SceneObject.ActiveSelf || crowd.blockPanel!.ActiveSelf || crowd.pathFollower.distanceTravelled != spawn
                || crowd.stickmanLeader.LocalPosition != Vector3.Zero || game.Score != 0)
                problems.Add($"seed {seed}: something happened before the first press ({crowd.crowdMembers.Count} members, score {game.Score})");
        }
        finally
        {
            runtime.NotifyQuit();
            // Loops over a copy, as destroying a root changes the set of roots being walked.
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
        return problems;
    }
}
