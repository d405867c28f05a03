using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Window;

/// <summary>
/// Turns the left button and cursor of each input poll into the engine's pointer events. The host
/// polls while it waits for the next frame too, so a click that spans polls is seen by its edges;
/// a press and release inside one poll leave raylib no edge, and are recovered from the X server's
/// count of presses and releases: a pair the server reported that raylib has still not shown two
/// polls later (the two connections may be a poll apart) was such a quick click.
/// </summary>
internal sealed class PointerBridge
{
    /// <summary>Polls the server's count may run ahead of raylib's edges before a shortfall counts as lost.</summary>
    private const int Lag = 2;

    private Vector2 _last = new(float.NaN);
    private bool _down;
    private long _serverPresses;
    private long _serverReleases;
    private long _seenPresses;
    private long _seenReleases;
    private readonly long[] _serverPressesBefore = new long[Lag];
    private readonly long[] _serverReleasesBefore = new long[Lag];
    private int _polls;

    /// <summary>Queues the press, move and release of one poll at the cursor, whose window pixels are the engine's screen points.</summary>
    public void Poll(PointerInput input, in PointerPoll poll)
    {
        Vector2 position = poll.Cursor;
        int presses = poll.Pressed ? 1 : 0;
        int releases = poll.Released ? 1 : 0;
        int lost = LostClicks(poll, presses, releases);
        presses += lost;
        releases += lost;

        // Edges alternate, starting from the state the engine was last told.
        bool pressed = false;
        if (!_down && (presses > 0 || poll.Down))
        {
            input.QueuePress(position);
            _down = pressed = true;
            presses--;
        }
        if (!pressed && position != _last)
            input.QueueMove(position);
        if (_down && (releases > 0 || !poll.Down))
        {
            input.QueueRelease(position);
            _down = false;
        }
        if (!_down && poll.Down)
        {
            input.QueuePress(position);
            _down = true;
        }
        _last = position;
    }

    /// <summary>Clicks the server counted and raylib never showed; none while the pointer is off the window, whose clicks raylib is not sent.</summary>
    private int LostClicks(in PointerPoll poll, int presses, int releases)
    {
        _seenPresses += presses;
        _seenReleases += releases;
        _serverPresses += poll.ServerPresses;
        _serverReleases += poll.ServerReleases;
        if (!poll.OverWindow)
        {
            // Clicks elsewhere went to other windows: they are settled, not lost.
            _seenPresses = Math.Max(_seenPresses, _serverPresses);
            _seenReleases = Math.Max(_seenReleases, _serverReleases);
        }
        int slot = _polls++ % Lag;
        long pressesThen = _serverPressesBefore[slot];
        long releasesThen = _serverReleasesBefore[slot];
        _serverPressesBefore[slot] = _serverPresses;
        _serverReleasesBefore[slot] = _serverReleases;
        long lost = Math.Min(pressesThen - _seenPresses, releasesThen - _seenReleases);
        if (lost <= 0)
            return 0;
        _seenPresses += lost;
        _seenReleases += lost;
        return (int)lost;
    }
}
