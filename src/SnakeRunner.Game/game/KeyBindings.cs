using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>The actions a player may put on keys of their own.</summary>
public enum BoundAction
{
    SteerLeft,
    SteerRight,
    Pause,
    Mute,
}

/// <summary>
/// Which key does what: the four rebindable actions, each on a key of its own. A key another action
/// holds is refused, and so are the keys the menus and the window keep for themselves.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Keys no action may take: the menus move and choose with them, F11 switches full screen.</summary>
    public static readonly Key[] Reserved = [Key.Up, Key.Down, Key.Enter, Key.Backspace, Key.Tab, Key.F11];

    private readonly Key[] _keys = new Key[Enum.GetValues<BoundAction>().Length];

    public KeyBindings() => Reset();

    public static Key Default(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => Key.Left,
        BoundAction.SteerRight => Key.Right,
        BoundAction.Pause => Key.Escape,
        _ => Key.M,
    };

    public Key this[BoundAction action] => _keys[(int)action];

    public void Reset()
    {
        foreach (BoundAction action in Enum.GetValues<BoundAction>())
            _keys[(int)action] = Default(action);
    }

    /// <summary>Puts every action on its key at once (in the order of <see cref="BoundAction"/>); null when done, else why nothing changed.</summary>
    public string? TrySetAll(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (Array.IndexOf(Reserved, keys[i]) >= 0)
                return $"{KeyGlyphs.Of(keys[i])} is kept for the menus";
            if (Array.IndexOf(keys, keys[i]) != i)
                return $"{KeyGlyphs.Of(keys[i])} is bound twice";
        }
        keys.CopyTo(_keys, 0);
        return null;
    }

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/>; null when done, else why it was refused.</summary>
    public string? TryBind(BoundAction action, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0)
            return $"{KeyGlyphs.Of(key)} is kept for the menus";
        foreach (BoundAction other in Enum.GetValues<BoundAction>())
        {
            if (other != action && _keys[(int)other] == key)
                return $"{KeyGlyphs.Of(key)} already does {Describe(other)}";
        }
        _keys[(int)action] = key;
        return null;
    }

    public static string Describe(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => "steer left",
        BoundAction.SteerRight => "steer right",
        BoundAction.Pause => "pause",
        _ => "mute",
    };
}
