using KPL.GameEventProto;

namespace SnakeRunner.Game;

/// <summary>
/// Adds the multiplier a win was scored with to the score-change event of that win, as a field of
/// its own beside the standard ones, so the maker can see which multipliers players reach. The
/// event's value document stays as the catalogue has it.
/// </summary>
public sealed class WinMultiplierField : EventInterceptor
{
    public const string FieldName = "level_multiplier";

    private int? _multiplier;

    /// <summary>Marks the events sent inside <paramref name="send"/> with <paramref name="multiplier"/>.</summary>
    public void During(int multiplier, Action send)
    {
        _multiplier = multiplier;
        try
        {
            send();
        }
        finally
        {
            _multiplier = null;
        }
    }

    public void Intercept(Event.Builder builder)
    {
        if (_multiplier is { } multiplier)
            builder.Put(FieldName, multiplier);
    }
}
