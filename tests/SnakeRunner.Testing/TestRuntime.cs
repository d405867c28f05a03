/*
 * Lets a test step a seeded runtime frame by frame and then read what it logged from a sink in
 * memory.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Testing;

/// <summary>A runtime with a captured log, stepped at the headless 1/30 s.</summary>
public sealed class TestRuntime
{
    public const float Step = 1f / 30f;

    public TestRuntime(string? dataDirectory = null)
    {
        // Must come before the next line, which hands this sink to the runtime's options.
        Log = new MemoryLogSink();
        Runtime = new Runtime(new RuntimeOptions { Seed = 7, Log = new Log(Log), DataDirectory = dataDirectory });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; }

    public void Frames(int count, float step = Step)
    {
        for (int i = 0; i < count; i++)
            Runtime.Step(step);
    }

    public T Add<T>(string name = "Object") where T : Component, new() => Runtime.CreateObject(name).AddComponent<T>();
}
