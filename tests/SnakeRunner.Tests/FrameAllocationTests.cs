using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;
using Xunit.Abstractions;

namespace SnakeRunner.Tests;

/// <summary>
/// The pilot plays whole levels in-process and every frame's managed allocations are measured on
/// the game's thread. A frame of plain running and steering must allocate nothing; the frames that
/// may allocate are named by what happened in them, and each kind has a ceiling.
/// </summary>
[Collection(GamesInThisProcess.Name)]
public class FrameAllocationTests(ITestOutputHelper output)
{
    private enum FrameKind
    {
        /// <summary>Running and steering on the road: nothing built, nothing removed, nothing written.</summary>
        Quiet,

        /// <summary>A member joined from a pickup or left at a wall: kept members come and go, the head's collider is handed on.</summary>
        CrowdChanged,

        /// <summary>A level is laid out, or a win, lose or transition screen is up.</summary>
        LevelChange,

        /// <summary>
        /// Objects were built in this frame or the two before (they start, join the physics world and
        /// first emit over the next frames): a broken wall's pieces, falling bodies, a diamond's effect.
        /// </summary>
        ObjectsBuilt,

        /// <summary>The crowd left the run along the road: it gathers and dances on the end platform, or collapses after a block.</summary>
        CrowdStopped,

        /// <summary>A pickup or a wall was removed.</summary>
        ObjectsRemoved,

        /// <summary>The crowd moved onto the next path (a flight leaves or lands): speed and animation changes start.</summary>
        PathChanged,

        /// <summary>A timed sequence began, such as the run's animation rippling down the snake when the player starts.</summary>
        RoutineStarted,

        /// <summary>Broken pieces or falling bodies are being simulated; the physics engine grows its contact store for them.</summary>
        BodiesFalling,

        /// <summary>A file in the data folder was written, or the telemetry counters were handed to storage.</summary>
        DataSaved,
    }

    // Measured on this seed: a level layout is about 0.8 MB, a broken wall's pieces about 20 KB, a
    // counters write about 6 KB. Each ceiling leaves room for that and is far below a per-frame
    // rebuild or a leak; the kinds of normal play allow nothing at all.
    private static readonly Dictionary<FrameKind, long> Ceiling = new()
    {
        [FrameKind.Quiet] = 0,
        [FrameKind.CrowdChanged] = 0,
        [FrameKind.ObjectsRemoved] = 0,
        [FrameKind.ObjectsBuilt] = 64 * 1024,
        [FrameKind.CrowdStopped] = 4 * 1024,
        [FrameKind.PathChanged] = 4 * 1024,
        [FrameKind.RoutineStarted] = 2 * 1024,
        [FrameKind.BodiesFalling] = 8 * 1024,
        [FrameKind.DataSaved] = 32 * 1024,
        [FrameKind.LevelChange] = 4 * 1024 * 1024,
    };

    [Fact]
    public void Frames_of_plain_play_allocate_nothing_and_event_frames_stay_within_their_kind()
    {
        var log = new MemoryLogSink();
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 11, Log = new Log(log), DataDirectory = data.Path });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true, stopAfterLevels: 4);
        runtime.Scenes.LoadScene(GameScene.Name);
        CrowdRealSnake crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
        GameUi screens = runtime.FindObjectOfType<GameUi>()!;

        var frames = new Dictionary<FrameKind, int>();
        var worst = new Dictionary<FrameKind, (long Bytes, int Frame)>();
        var files = new Dictionary<string, DateTime>();
        Snapshot(data.Path, files);
        int joined = 0, left = 0;
        int lastBuiltFrame = -100;
        Pilot pilot = runtime.FindObjectOfType<Pilot>()!;
        int errors = 0;
        for (int frame = 0; frame < 20_000 && !runtime.QuitRequested; frame++)
        {
            bool playingBefore = Playing(screens);
            int members = crowd.crowdMembers.Count;
            int behaviours = runtime.LiveBehaviourCount;
            int routines = runtime.Routines.Count;
            int made = runtime.ObjectsMade;
            object? path = crowd.pathFollower.pathV;
            bool runningBefore = crowd.followLeaderRoutine is { IsRunning: true };

            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(1f / 30f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The test's own sink is emptied every frame, so its growth is never counted against the game.
            var lines = log.Drain();
            errors += lines.Count(l => l.Severity == LogSeverity.Error);
            // The counters' delayed write reaches the disk on a worker: it is let land before the look,
            // so the frame that handed it over counts as a save.
            runtime.FindObjectOfType<ApplicationGraph>()?.CountersStorage?.WaitForWrites();
            bool wrote = Snapshot(data.Path, files) | TelemetryLogged(lines);
            if (runtime.ObjectsMade != made)
                lastBuiltFrame = frame;
            // The first level warms every path of the game (first calls, first growth of kept lists).
            if (pilot.LevelsEnded == 0)
                continue;
            bool running = runningBefore && crowd.followLeaderRoutine is { IsRunning: true };
            FrameKind kind =
                !playingBefore || !Playing(screens) ? FrameKind.LevelChange
                : wrote ? FrameKind.DataSaved
                : frame - lastBuiltFrame <= 2 ? FrameKind.ObjectsBuilt
                : !running ? FrameKind.CrowdStopped
                // A finale row is taken member by member while the bricks of the wall before still tumble:
                // the physics engine's contact store for them is what such a frame may allocate.
                : FallingBodies(runtime) ? FrameKind.BodiesFalling
                : crowd.crowdMembers.Count != members ? FrameKind.CrowdChanged
                : runtime.LiveBehaviourCount < behaviours ? FrameKind.ObjectsRemoved
                : crowd.pathFollower.pathV != path ? FrameKind.PathChanged
                : runtime.Routines.Count > routines ? FrameKind.RoutineStarted
                : FrameKind.Quiet;
            joined += crowd.crowdMembers.Count > members ? 1 : 0;
            left += crowd.crowdMembers.Count < members ? 1 : 0;
            frames[kind] = frames.GetValueOrDefault(kind) + 1;
            if (allocated > 0 && Ceiling[kind] == 0)
                output.WriteLine($"{kind} frame {frame} allocated {allocated} bytes");
            if (allocated > worst.GetValueOrDefault(kind).Bytes)
                worst[kind] = (allocated, frame);
        }
        runtime.NotifyQuit();
        foreach (SceneObject root in runtime.AllRootObjects().ToArray())
            runtime.DestroyImmediate(root);

        Assert.True(runtime.QuitRequested, "the pilot did not finish its levels");
        // Enough plain play and enough events that the measurement means something.
        Assert.True(frames.GetValueOrDefault(FrameKind.Quiet) > 1_000, $"only {frames.GetValueOrDefault(FrameKind.Quiet)} quiet frames");
        Assert.True(joined > 0, "no cherry was taken");
        Assert.True(left > 0, "no wall was hit");
        Assert.Equal(0, errors);
        foreach ((FrameKind kind, int count) in frames)
            output.WriteLine($"{kind}: {count} frames, most {worst.GetValueOrDefault(kind).Bytes} bytes");
        foreach ((FrameKind kind, (long bytes, int frame)) in worst)
            Assert.True(bytes <= Ceiling[kind], $"{kind} frame {frame} allocated {bytes} bytes (ceiling {Ceiling[kind]})");
    }

    private static bool FallingBodies(Runtime runtime)
    {
        foreach (Rigidbody body in runtime.FindObjectsOfType<Rigidbody>())
        {
            if (!body.IsKinematic)
                return true;
        }
        return false;
    }

    private static bool Playing(GameUi screens) =>
        GameManager.Of(screens.Runtime) is { GameStart: true } && !screens.InTransition
        && screens.uiWin is not { SceneObject.ActiveInHierarchy: true }
        && screens.uiLose is not { SceneObject.ActiveInHierarchy: true };

    /// <summary>The counters' periodic hand-over to storage writes a debug line of the whole document.</summary>
    private static bool TelemetryLogged((LogSeverity Severity, string Message)[] lines) =>
        lines.Any(l => l.Message.StartsWith("[ProtoData]", StringComparison.Ordinal));

    /// <summary>Records each data file's last write; true when one was written since the last look.</summary>
    private static bool Snapshot(string folder, Dictionary<string, DateTime> seen)
    {
        bool changed = false;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            DateTime written = File.GetLastWriteTimeUtc(file);
            if (!seen.TryGetValue(file, out DateTime last) || last != written)
            {
                seen[file] = written;
                changed = true;
            }
        }
        return changed;
    }
}
