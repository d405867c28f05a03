using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// Reads the stored settings one by one, each checked: a value of the wrong kind or out of range is
/// noted as a problem and replaced in the store by its default, which is what the reader returns.
/// </summary>
internal sealed class StoredSettings(PreferenceStore prefs, List<string> problems)
{
    // No setting takes this value, so getting it back means the key holds another kind of value.
    private const int Absent = int.MinValue;

    public float Fraction(string key)
    {
        if (!prefs.HasKey(key))
            return 1f;
        float value = prefs.GetFloat(key, float.NaN);
        if (value is >= 0f and <= 1f)
            return value;
        Refuse(key, Shown(key), "a volume from 0 to 1");
        prefs.SetFloat(key, 1f);
        return 1f;
    }

    public bool Switch(string key, bool on = true)
    {
        if (!prefs.HasKey(key))
            return on;
        int value = prefs.GetInt(key, Absent);
        if (value is 0 or 1)
            return value == 1;
        Refuse(key, Shown(key), "0 or 1");
        prefs.SetInt(key, on ? 1 : 0);
        return on;
    }

    public int Whole(string key, int fallback, int lowest, int highest)
    {
        if (!prefs.HasKey(key))
            return fallback;
        int value = prefs.GetInt(key, Absent);
        if (value >= lowest && value <= highest)
            return value;
        Refuse(key, Shown(key), $"{lowest} to {highest}");
        prefs.SetInt(key, fallback);
        return fallback;
    }

    /// <summary>A frame rate: none stored follows the game, the uncapped mark is 0, otherwise a cap in range.</summary>
    public int? FrameRate(string key)
    {
        if (!prefs.HasKey(key))
            return null;
        int value = prefs.GetInt(key, Absent);
        if (value == GameSettings.Uncapped)
            return 0;
        if (value is >= GameSettings.LowestFps and <= GameSettings.HighestFps)
            return value;
        Refuse(key, Shown(key), $"{GameSettings.LowestFps} to {GameSettings.HighestFps} or {GameSettings.Uncapped} for uncapped");
        prefs.DeleteKey(key);
        return null;
    }

    public string Choice(string key, string[] choices)
    {
        if (!prefs.HasKey(key))
            return choices[0];
        string value = prefs.GetString(key, "");
        if (Array.IndexOf(choices, value) >= 0)
            return value;
        Refuse(key, Shown(key), string.Join(" or ", choices));
        prefs.SetString(key, choices[0]);
        return choices[0];
    }

    /// <summary>The stored keys of the bound actions; a key of no use or one two actions share puts every binding back to its default.</summary>
    public void Bindings(KeyBindings bindings, Func<BoundAction, string> keyOf)
    {
        BoundAction[] actions = Enum.GetValues<BoundAction>();
        var keys = new Key[actions.Length];
        string? problem = null;
        for (int i = 0; i < actions.Length && problem is null; i++)
        {
            string key = keyOf(actions[i]);
            keys[i] = KeyBindings.Default(actions[i]);
            if (!prefs.HasKey(key))
                continue;
            string name = prefs.GetString(key, "");
            // Names only: Enum.TryParse would also take "3" for a key.
            if (Enum.GetNames<Key>().Contains(name))
                keys[i] = Enum.Parse<Key>(name);
            else
                problem = $"{key} = {Shown(key)} is no key the game knows";
        }
        if (problem is null && bindings.TrySetAll(keys) is { } refused)
            problem = $"{string.Join(", ", actions.Select(keyOf))}: {refused}";
        if (problem is null)
            return;
        problems.Add(problem + " (every key binding)");
        bindings.Reset();
        foreach (BoundAction action in actions)
            prefs.SetString(keyOf(action), KeyBindings.Default(action).ToString());
    }

    private void Refuse(string key, string shown, string wanted) => problems.Add($"{key} = {shown} is not {wanted}");

    private string Shown(string key)
    {
        if (prefs.GetInt(key, Absent) is var i and not Absent)
            return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float f = prefs.GetFloat(key, float.NaN);
        return float.IsNaN(f) ? $"'{prefs.GetString(key, "")}'" : f.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }
}
