using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// Collects the managed heap once a new level is laid out, under the flash that hides the layout.
/// A level leaves a couple of MiB behind (its roads, extras and events); left to the collector's own
/// pace, that piles up for several levels and the heap it needs grows with it, so a long session
/// creeps upwards. Collected here, every level starts from the same heap, at a moment nobody sees.
/// The first layout is left alone: it follows the start-up, which the collector tidies in its own time.
/// </summary>
public sealed class LevelHeapSettle : Behaviour
{
    public PathsVertexManager? manager;

    private Action? _laidOutHandler;
    private PathsVertexManager? _listened;
    private int _layouts;

    protected override void Awake()
    {
        if (manager is null)
            return;
        _listened = manager;
        manager.levelLaidOut += _laidOutHandler ??= LaidOut;
    }

    protected override void OnDestroy()
    {
        if (_listened is not null)
            _listened.levelLaidOut -= _laidOutHandler;
    }

    private void LaidOut()
    {
        if (++_layouts > 1)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
