using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Tests.Content;

/// <summary>A bare headless runtime stepped at 30 frames a second, with the game's content built once for all tests.</summary>
internal sealed class ContentWorld
{
    public const float FrameTime = 1f / 30f;

    public static GameContent Content { get; } = GameContent.Create();

    public Runtime Runtime { get; } = new(new RuntimeOptions { Seed = 11, Log = new Log(new MemoryLogSink()) });

    public SceneObject Spawn(Prefab template) => Runtime.Instantiate(template);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }
}
