/*
 * Wraps one seeded Runtime for a test: objects are made through Creator and Add, and no frame runs
 * until Step is called.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>A headless runtime stepped at 30 frames per second, with its log kept in memory.</summary>
internal sealed class TestWorld
{
    public const float FrameTime = 1f / 30f;

    public TestWorld(int seed = 1)
    {
        // LogLines already exists here, because property initialisers run before the constructor
        // body.
        Runtime = new Runtime(new RuntimeOptions { Seed = seed, Log = new Log(LogLines) });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink LogLines { get; } = new();

    public PathCreator Creator(Vector3[] anchors, string name = "road")
    {
        PathCreator creator = Runtime.CreateObject(name).AddComponent<PathCreator>();
        creator.bezierPath = new BezierPath(anchors);
        return creator;
    }

    public T Add<T>(string name, Vector3 position = default) where T : Component, new()
    {
        SceneObject o = Runtime.CreateObject(name);
        // The position is set first, so the component is added to an object already in place.
        o.Transform.Position = position;
        return o.AddComponent<T>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }
}
