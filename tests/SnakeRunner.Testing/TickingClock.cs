using SnakeRunner.Engine;

namespace SnakeRunner.Testing;

/// <summary>A clock that moves on a millisecond at every reading, so every event has a time stamp of its own.</summary>
public sealed class TickingClock(DateTime start) : IClock
{
    private DateTime _now = start;

    public DateTime UtcNow => _now = _now.AddMilliseconds(1);
}
