/*
 * Flies the last path of the default content's level in a running game and checks that no wall row
 * lets the crowd by unharmed. The test edits a temporary copy of the content, starts a runtime on
 * it, then steps frames while a simulated finger pushes sideways. Row strengths are taken before
 * the flight and compared after it, so the crowd is enlarged and the rows measured before the
 * first press. The game is torn down in the finally block, before the temporary folders are
 * disposed.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

[Collection(GamesInThisProcess.Name)]
public class FinaleTests
{
    /// <summary>
    /// The committed finale behind a short bare road, flown by a crowd big enough for every row,
    /// steered as far to one side as the steering allows: each wall row must take its toll.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_crowd_steered_hard_to_one_side_still_goes_through_every_wall_row_of_the_finale(int side)
    {
        using var content = new TempDir();
        CopyFolder(RuntimeOptions.DefaultContentDirectory(), content.Path);
        LevelDesign design = LevelDesign.Parse(File.ReadAllText(Path.Combine(content.Path, LevelDesign.FileName)));
        // The finale is found by position, so the next assertion stops the test if the level no
        // longer ends in a flight.
        LevelPathEntry finale = design.listPaths[^1];
        Assert.Equal(PathType.finalFlight, finale.pathType);
        design.listPaths = new[] { new LevelPathEntry { pathType = PathType.runner, lenght = 60f, speed = 12f }, finale };
        design.blockDensity = design.densiteDObstacleX = 0f;
        // Must be on disk before the scene loads, because the runtime takes its content from this
        // folder.
        File.WriteAllText(Path.Combine(content.Path, LevelDesign.FileName), design.ToJson());

        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 9, Log = new Log(new MemoryLogSink()), DataDirectory = data.Path, ContentDirectory = content.Path });
        runtime.Application.IsNetworkReachable = false;
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        GameScene.Register(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
        try
        {
            for (int i = 0; i < 5; i++)
                runtime.Step(1f / 30f);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            for (int i = 0; i < 120; i++)
                crowd.AddStickman();
            WallObstacleX3[] rows = runtime.FindObjectsOfType<WallObstacleX3>().ToArray();
            Assert.True(rows.Length >= 3, $"the finale has {rows.Length} wall rows");
            var strength = rows.ToDictionary(r => r, Strength);
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;

            var at = new Vector2(270f, 460f);
            runtime.Input.QueuePress(at);
            // At a thirtieth of a second per step, 60 * 30 frames are one minute of game time;
            // either end screen stops the loop sooner.
            for (int frame = 0; frame < 60 * 30 && !ui.uiWin!.SceneObject.ActiveSelf && !ui.uiLose!.SceneObject.ActiveSelf; frame++)
            {
                // A finger that keeps pushing to one side: the leader sits on the side limit.
                at.X += side * 40f;
                // The finger is not held to the screen: with side 1 it is at 270 + 10 * 40 = 670
                // after ten frames, on a screen 540 wide.
                runtime.Input.QueueMove(at);
                runtime.Step(1f / 30f);
            }

            Assert.True(ui.uiWin!.SceneObject.ActiveSelf, "the finale ended in a win");
            // Multiplying by side lets one comparison serve both cases: with side -1, an X of -4
            // counts as 4.
            Assert.True(crowd.stickmanLeader.LocalPosition.X * side > 2f * design.sideLimit - 0.01f, $"the leader flew at {crowd.stickmanLeader.LocalPosition.X}, not at the side limit");
            // A destroyed row counts as hit; one that still stands must have lost strength in at
            // least one wall.
            string[] untouched = rows.Where(r => !r.IsDestroyed && Strength(r) == strength[r]).Select(r => r.Name + " x" + r.MultupleScore).ToArray();
            Assert.True(untouched.Length == 0, "rows passed untouched: " + string.Join(", ", untouched));
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }
    }

    /// <summary>What is left of a row's three walls; a wall that broke counts as 0.</summary>
    private static int Strength(WallObstacleX3 row) =>
        new[] { row.wallObstacle1, row.wallObstacle2, row.wallObstacle3 }.Sum(w => w is { IsDestroyed: false } ? w.num : 0);

    /// <summary>
    /// Folders are made first, since File.Copy does not create the one it copies into.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to), overwrite: true);
    }
}
