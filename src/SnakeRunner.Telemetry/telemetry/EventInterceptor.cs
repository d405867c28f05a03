namespace KPL.GameEventProto;

/// <summary>Adds fields of its own to every event before it is built.</summary>
public interface EventInterceptor
{
    void Intercept(Event.Builder builder);
}
