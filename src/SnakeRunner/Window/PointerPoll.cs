using System.Numerics;

namespace SnakeRunner.Window;

/// <summary>
/// What one input poll saw of the left button: the cursor (pixels from the window's top-left), the
/// button's state after the poll and raylib's edges, plus the presses and releases the X server
/// reported for the same moment. raylib keeps only the button's state at each poll, so a press and
/// release that arrive together leave no edge there; the server's own count still has them.
/// </summary>
public readonly record struct PointerPoll(Vector2 Cursor, bool Down, bool Pressed, bool Released, int ServerPresses = 0, int ServerReleases = 0, bool OverWindow = true);
