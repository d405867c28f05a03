using KPL.GameEventProto;

namespace SnakeRunner.Testing;

/// <summary>Counts the events the sender builds; the sender may build them on more than one thread.</summary>
public sealed class EventCounter : EventInterceptor
{
    public int Count;

    public void Intercept(Event.Builder builder) => Interlocked.Increment(ref Count);
}
