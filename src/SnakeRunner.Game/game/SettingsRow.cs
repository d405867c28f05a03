using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// One line of the settings screen: its name, the value as shown, a step to either side (left and
/// right, or the arrows beside the value) and what choosing it does (a click, Enter or the pad's A).
/// </summary>
public sealed class SettingsRow(string label, Func<string> value, Action<int>? step = null, Action? choose = null)
{
    public string Label { get; } = label;

    public string Value => value();

    /// <summary>Whether the row has values to step through, and so arrows beside its value.</summary>
    public bool Steps => step is not null;

    public void Step(int direction) => step?.Invoke(direction);

    /// <summary>Choosing a row runs its own action, or steps it on.</summary>
    public void Choose()
    {
        if (choose is not null)
            choose();
        else
            Step(1);
    }

    /// <summary>The row's objects on screen, once the screen has made them.</summary>
    internal UiImage? Background { get; set; }

    internal TextLabel? ValueText { get; set; }
}
