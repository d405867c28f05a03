/*
 * Builds its whole object tree once, in Awake, from the rows SettingsRows.For binds to the game's
 * settings, then only shows and hides it. Open and Close switch that tree on and off. While it is
 * shown, Update turns key and pad presses into a moved focus, a row's Step or Choose, or, while an
 * action waits for its key, a rebinding. The mouse goes through click handlers set up in BuildRow
 * and Arrow, which call the same row methods. Both paths share the focus index and end in Refresh,
 * which copies row values and highlights to the screen.
 */
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The settings screen, opened from the pause overlay's button and the gear tile: every setting on a
/// line of its own, worked with the mouse (a click chooses a line, the arrows beside a value step it),
/// the keys (↑ ↓ move, ← → step, Enter chooses, Esc goes back) or a gamepad (the d-pad, A, B). Each
/// change is applied and kept at once. A key binding waits for the next key; one another action holds
/// is refused with a word on the screen.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const float Top = 140f;
    public const float RowHeight = 38f;
    public const float RowGap = 3f;

    /// <summary>
    /// Refresh swaps a line's background between RowColour and Focused, so the highlight is a
    /// change of colour and not an object of its own.
    /// </summary>
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.94f);
    private static readonly Color RowColour = new(1f, 1f, 1f, 0.06f);
    private static readonly Color Focused = new(0.98f, 0.72f, 0.18f, 0.45f);

    /// <summary>
    /// Filled once in Awake; a row's index here is also its place on screen and its value for
    /// _focus.
    /// </summary>
    private readonly List<SettingsRow> _rows = new();
    /// <summary>
    /// Stays null when Awake finds no settings, and then Open does nothing and IsOpen stays false.
    /// </summary>
    private SceneObject? _content;
    private TextLabel? _message;
    /// <summary>
    /// Non-null puts Update in key-capture mode, where presses no longer move the focus or close
    /// the screen.
    /// </summary>
    private BoundAction? _waitingFor;
    private int _focus;
    /// <summary>
    /// Starts at -1, which is no frame's number, so HoldsInput is false until the first close.
    /// </summary>
    private int _closedFrame = -1;

    public static SettingsScreen? Of(Runtime runtime) => runtime.Services.Get<SettingsScreen>();

    public bool IsOpen => _content is { ActiveSelf: true };

    /// <summary>Open, or closed in this very frame: the key that closed it must not act on the game as well.</summary>
    public bool HoldsInput => IsOpen || _closedFrame == Time.FrameCount;

    public IReadOnlyList<SettingsRow> Rows => _rows;

    public int Focus => _focus;

    /// <summary>The action waiting for its new key, if any.</summary>
    public BoundAction? WaitingFor => _waitingFor;

    public string Message => _message?.Text ?? "";

    public void Open()
    {
        if (_content is null || IsOpen)
            return;
        _focus = 0;
        _waitingFor = null;
        Say("");
        _content.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        // Drops a half-done rebinding, so the screen can't come back still waiting for a key.
        _waitingFor = null;
        _content!.SetActive(false);
        _closedFrame = Time.FrameCount;
    }

    /// <summary>The row's centre line, in reference pixels.</summary>
    public static float RowCentre(int index) => Top + index * (RowHeight + RowGap) + RowHeight / 2f;

    protected override void Awake()
    {
        Runtime.Services.Set(this);
        if (GameSettings.Of(Runtime) is not { } settings)
            return;
        // The rows must be in the list before Build, which makes one line on screen for each.
        _rows.AddRange(SettingsRows.For(settings, this));
        Build();
    }

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    protected override void Update()
    {
        if (!IsOpen)
            return;
        KeyboardInput keys = Runtime.Keyboard;
        GamepadInput pad = Runtime.Gamepad;
        // Capture comes before the normal keys and returns, so Escape or an arrow pressed here is
        // offered as a binding and does not also close the screen or move the focus.
        if (_waitingFor is { } action)
        {
            // Tested ahead of TryGetPressed, so Backspace cancels and can't be bound from this
            // screen.
            if (keys.WasPressed(Key.Backspace) || pad.WasPressed(PadButton.B))
            {
                _waitingFor = null;
                Say("Kept as it was");
            }
            else if (keys.TryGetPressed(out Key key))
            {
                // Rebind gives null on success, or the text of its refusal; a refusal keeps the
                // action waiting, so the player can try another key straight away.
                string? refused = GameSettings.Of(Runtime)?.Rebind(action, key);
                _waitingFor = refused is null ? null : action;
                Say(refused is null ? $"{SettingsRows.LabelOf(action)}: {KeyGlyphs.Of(key)}" : $"{refused}: press another");
            }
            Refresh();
            return;
        }
        if (keys.WasPressed(Key.Escape) || pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Start))
        {
            Close();
            return;
        }
        // Adding the count before taking the remainder keeps the index from going negative: from
        // row 0 it wraps to the last row.
        if (keys.WasPressed(Key.Up) || pad.WasPressed(PadButton.Up))
            _focus = (_focus + _rows.Count - 1) % _rows.Count;
        if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.Tab) || pad.WasPressed(PadButton.Down))
            _focus = (_focus + 1) % _rows.Count;
        if (keys.WasPressed(Key.Left) || pad.WasPressed(PadButton.Left))
            _rows[_focus].Step(-1);
        if (keys.WasPressed(Key.Right) || pad.WasPressed(PadButton.Right))
            _rows[_focus].Step(1);
        // Choosing a key row only starts the wait; capture begins with the next Update, so the
        // Enter press that chose the row is not read as its new key in this one.
        if (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || pad.WasPressed(PadButton.A))
            _rows[_focus].Choose();
        Refresh();
    }

    /// <summary>Waits for the next key to put the action on.</summary>
    internal void AwaitKey(BoundAction action)
    {
        _waitingFor = action;
        Say($"Press a key to {KeyBindings.Describe(action)} (Backspace keeps it)");
    }

    private void Say(string text)
    {
        if (_message is not null)
            _message.Text = text;
    }

    private void Refresh()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            SettingsRow row = _rows[i];
            // The waiting row is found by its label, so a key row's label must stay exactly what
            // LabelOf returns.
            if (row.ValueText is not null)
                row.ValueText.Text = _waitingFor is { } a && row.Label == SettingsRows.LabelOf(a) ? "…" : row.Value;
            if (row.Background is not null)
                row.Background.Color = i == _focus ? Focused : RowColour;
        }
    }

    private void Build()
    {
        // Everything hangs under this one object, so a single SetActive shows or hides the screen.
        _content = SceneObject.CreateChild("Settings");
        _content.AddComponent(new UiModal());
        SceneObject cover = _content.CreateChild("Cover");
        cover.AddComponent(new UiRect { FullScreen = true });
        cover.AddComponent(new UiImage { Color = new Color(0.02f, 0.03f, 0.08f, 0.7f) });
        // The cover takes every press, so nothing under the screen is steered or clicked.
        cover.AddComponent(new UiButton());
        Image(_content, new Rect(14, 60, 512, 860), Panel);
        Label(_content, "Title", "Settings", new Vector2(270, 105), 48f, TextAlignment.Center);
        for (int i = 0; i < _rows.Count; i++)
            BuildRow(_rows[i], i);
        _message = Label(_content, "Message", "", new Vector2(270, 895), 22f, TextAlignment.Center);
        // Hidden only after the lines are built, so the screen starts closed until Open.
        _content.SetActive(false);
    }

    private void BuildRow(SettingsRow row, int index)
    {
        float top = Top + index * (RowHeight + RowGap), centre = RowCentre(index);
        SceneObject line = _content!.CreateChild(row.Label);
        line.AddComponent(new UiRect { Rect = new Rect(24, top, 492, RowHeight) });
        row.Background = line.AddComponent(new UiImage { Color = RowColour });
        UiButton choose = line.AddComponent(new UiButton());
        int at = index;
        choose.OnClick.Add(() =>
        {
            // A click moves the focus too, so the keys carry on from the row last clicked.
            _focus = at;
            row.Choose();
            Refresh();
        });
        Label(line, "Label", row.Label, new Vector2(40, centre), 24f, TextAlignment.Left);
        row.ValueText = Label(line, "Value", row.Value, new Vector2(418, centre), 21f, TextAlignment.Center);
        // Rows without a step, such as the key bindings, get a value but no arrows.
        if (!row.Steps)
            return;
        // The arrows span 316 to 356 and 480 to 516, leaving the value centred between them at
        // 418.
        Arrow(line, "Less", "◀", new Rect(316, top, 40, RowHeight), () => row.Step(-1), at);
        Arrow(line, "More", "▶", new Rect(480, top, 36, RowHeight), () => row.Step(1), at);
    }

    private void Arrow(SceneObject line, string name, string glyph, Rect rect, Action step, int index)
    {
        SceneObject o = line.CreateChild(name);
        o.AddComponent(new UiRect { Rect = rect });
        UiButton button = o.AddComponent(new UiButton());
        button.OnClick.Add(() =>
        {
            _focus = index;
            step();
            Refresh();
        });
        Label(o, "Glyph", glyph, new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), 22f, TextAlignment.Center);
    }

    private static void Image(SceneObject parent, Rect rect, Color colour)
    {
        SceneObject o = parent.CreateChild("Image");
        o.AddComponent(new UiRect { Rect = rect });
        o.AddComponent(new UiImage { Color = colour });
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 at, float size, TextAlignment alignment) =>
        parent.CreateChild(name).AddComponent(new TextLabel { Text = text, ScreenPosition = at, FontSize = size, Color = Color.White, Alignment = alignment });
}
