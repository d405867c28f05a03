/*
 * Builds a small telemetry runtime for the counter tests and steps it by hand, so game time moves
 * only when a test asks. The constructor wires the parts in order of need: components on one scene
 * object, then the storage, then the time tracker that saves through it, then the counters that
 * read both. Tests drive frames with Seconds, look at the file under FilePath and dispose the
 * fixture to remove its folder.
 */
using System.Collections;
using KPL.GameEventProto;
using SnakeRunner.Engine;

namespace SnakeRunner.Telemetry.Tests.Counters;

/// <summary>A runtime with the time tracker, frame-rate monitor and a routine launcher on one object.</summary>
internal sealed class CounterFixture : IDisposable
{
    public const float Frame = 1f / 30f;

    private sealed class Launcher : Behaviour, RoutineLauncher
    {
        public Routine StartRoutineTask(IEnumerator routineToStart) => StartRoutine(routineToStart);

        public void StopRoutineTask(Routine routineToStop) => StopRoutine(routineToStop);
    }

    public CounterFixture(string? dataFolder = null)
    {
        // A folder passed in keeps the file an earlier fixture left there, which is how a restart
        // is played; without one the run starts empty.
        DataFolder = dataFolder ?? TempDir.NewPath();
        Directory.CreateDirectory(DataFolder);
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(Log) });
        SceneObject holder = Runtime.CreateObject("Telemetry");
        RoutineLauncher = holder.AddComponent(new Launcher());
        Time = holder.AddComponent(new ProtoTimeManagerBehavior());
        Fps = holder.AddComponent(new FpsManagerBehavior());
        Storage = new ProtoDataStorageFile(RoutineLauncher, DataFolder, Runtime.Log);
        Time.Init(Storage, LogLevel.Debug);
        Counters = new ProtoDataManagerImpl(Storage, Fps, RoutineLauncher, LogLevel.Debug, Runtime.Log);
        Counters.Init(Time);
    }

    public string DataFolder { get; }
    public MemoryLogSink Log { get; }
    public Runtime Runtime { get; }
    public RoutineLauncher RoutineLauncher { get; }
    public ProtoTimeManagerBehavior Time { get; }
    public FpsManagerBehavior Fps { get; }
    public ProtoDataStorageFile Storage { get; }
    public ProtoDataManagerImpl Counters { get; }

    public string FilePath => DataFolder + ProtoDataFile.FileName;

    /// <summary>
    /// Rounds to whole frames: 5.1 s at 1/30 s is 153 steps, and a time under half a step runs
    /// none. Don't call it while a test holds the storage worker, because it ends by waiting for
    /// that worker.
    /// </summary>
    public void Seconds(float seconds, float step = Frame)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
            Runtime.Step(step);
        // Delayed writes reach the disk on a worker; a test reads the file as it stands after them.
        Storage.WaitForWrites();
    }

    /// <summary>
    /// Deletes the folder even when the caller chose it, so copy out beforehand what must outlive
    /// the fixture.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
