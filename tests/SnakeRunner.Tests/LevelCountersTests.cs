using System.Text.Json;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Tests;

/// <summary>The level events of a played game carry what happened in the level: pickups taken and how far the crowd got.</summary>
[Collection(GamesInThisProcess.Name)]
public sealed class LevelCountersTests
{
    /// <summary>What the level's road shows once it has ended, read from the objects laid on it, not from the counters.</summary>
    private readonly record struct Seen(int CherriesTaken, int FlightDiamondsTaken, float Progress);

    private static Seen Look(Runtime runtime)
    {
        PathsVertexManager manager = runtime.FindObjectOfType<PathsVertexManager>()!;
        PathExtraManager extras = runtime.FindObjectOfType<PathExtraManager>()!;
        var flights = manager.listPaths.Where(p => p.pathType == PathType.flight).Select(p => (SnakeRunner.Game.Paths.Path?)p.pathVertex).ToHashSet();
        int cherries = 0, diamonds = 0;
        foreach (PathAddExtra line in extras.pathExtra)
        {
            foreach (SceneObject? o in line.extraCreated)
            {
                if (o is null)
                    continue;
                // A taken cherry flies off to the camera and is gone three seconds later; a taken diamond is gone at once.
                if (line.typeExtra == ExtraType.doubleCherry && (o.IsDestroyed || o.GetComponentInParent<FollowCamera>(true)?.Enabled == true))
                    cherries++;
                if (line.typeExtra == ExtraType.diamond && flights.Contains(line.pathV) && o.IsDestroyed)
                    diamonds++;
            }
        }
        PathFollower player = manager.pathFollowerPlayer!;
        float before = 0f, total = 0f;
        bool reached = false;
        foreach (PathsVertexFollowed entry in manager.listPaths)
        {
            if (entry.pathVertex == player.pathV)
                reached = true;
            if (entry.pathType == PathType.finalFlight)
                continue;
            total += entry.pathVertex!.path!.length;
            if (!reached)
                before += entry.pathVertex.path.length;
        }
        return new Seen(cherries, diamonds, Math.Clamp((before + player.distanceTravelled) / total, 0f, 1f));
    }

    [Fact]
    public void Every_ended_level_reports_the_cherries_and_flight_diamonds_taken_and_the_progress_reached()
    {
        // Three seeded runs of three levels, so that wins and losses part way are both among them.
        var ends = new List<JsonElement>();
        foreach (int seed in new[] { 1, 2, 3 })
            ends.AddRange(PlayAndCheck(seed));
        Assert.Contains(ends, e => e.GetProperty("level_progress").GetSingle() is > 0f and < 1f);
        Assert.Contains(ends, e => e.GetProperty("win").GetBoolean());
    }

    private static List<JsonElement> PlayAndCheck(int seed)
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = data.Path, Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = false;
        // From a level whose band strews blocks, with the pilot that plays as a person and so ends some levels part way.
        runtime.Prefs.SetInt(GameManager.LevelKey, 6);
        GameScene.Register(runtime, autoplay: true, human: new HumanLimits(seed));
        runtime.Scenes.LoadScene(GameScene.Name);
        var events = new SentEvents("start_level", "end_level", "level_score_change");
        GameEventSender.Of(runtime).AddInterceptor(events);
        RunSummary summary = runtime.FindObjectOfType<RunSummary>()!;
        var seen = new List<Seen>();
        try
        {
            for (int frame = 0; frame < 30_000 && summary.LevelsEnded < 3; frame++)
            {
                int ended = summary.LevelsEnded;
                runtime.Step(1f / 30f);
                // Looked at after the frame, once the frame's destruction is done; the crowd stands still at the end.
                if (summary.LevelsEnded > ended)
                    seen.Add(Look(runtime));
            }
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
        }

        var ends = events.Events.Where(e => e.Type == "end_level").Select(e => e.Value).ToList();
        Assert.Equal(3, ends.Count);
        Assert.Equal(seen.Count, ends.Count);
        var starts = events.Events.Where(e => e.Type == "start_level").Select(e => e.Value).ToList();
        int totalCherries = 0, totalDiamonds = 0;
        for (int i = 0; i < ends.Count; i++)
        {
            JsonElement end = ends[i], start = starts[i];
            Assert.Equal(seen[i].CherriesTaken, end.GetProperty("level_obstacle").GetInt32());
            Assert.Equal(seen[i].FlightDiamondsTaken, end.GetProperty("level_bonus").GetInt32());
            Assert.Equal(seen[i].Progress, end.GetProperty("level_progress").GetSingle(), 0.01f);
            // The counts are of the kinds the level start totals, so the share taken reads from the two.
            Assert.InRange(end.GetProperty("level_obstacle").GetInt32(), 0, start.GetProperty("level_max_obstacle").GetInt32());
            Assert.InRange(end.GetProperty("level_bonus").GetInt32(), 0, start.GetProperty("level_max_bonus").GetInt32());
            totalCherries += seen[i].CherriesTaken;
            totalDiamonds += seen[i].FlightDiamondsTaken;
            Assert.Equal(totalCherries, end.GetProperty("total_nb_obstacle").GetInt32());
            Assert.Equal(totalDiamonds, end.GetProperty("total_nb_bonus").GetInt32());
        }
        Assert.True(totalCherries > 0 && totalDiamonds > 0, $"the pilot took {totalCherries} cherries and {totalDiamonds} flight diamonds in three levels");
        // A win's score change, sent just before its end, carries the same counts.
        foreach (int i in Enumerable.Range(0, events.Events.Count).Where(i => events.Events[i].Type == "level_score_change"))
        {
            Assert.Equal("end_level", events.Events[i + 1].Type);
            Assert.Equal(events.Events[i + 1].Value.GetProperty("level_obstacle").GetInt32(), events.Events[i].Value.GetProperty("level_obstacle").GetInt32());
            Assert.Equal(events.Events[i + 1].Value.GetProperty("level_bonus").GetInt32(), events.Events[i].Value.GetProperty("level_bonus").GetInt32());
        }
        return ends;
    }
}
