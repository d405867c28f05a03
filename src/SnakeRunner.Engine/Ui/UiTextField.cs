namespace SnakeRunner.Engine;

/// <summary>
/// A one-line text input on its object's <see cref="UiRect"/>. A press on it gives it the focus with
/// its whole text selected, so what is typed first replaces it (as in any desktop field); while
/// focused it takes the typed characters and Backspace (held, it repeats). Enter commits, Tab commits
/// and moves to <see cref="Next"/>, Esc puts back the text it had when it got the focus, and a press
/// anywhere else commits and lets go. The text shows in <see cref="Label"/>, and <see cref="Background"/>
/// is tinted for the field's state.
/// </summary>
public sealed class UiTextField : Behaviour, IPointerDownHandler
{
    /// <summary>How long Backspace must be held before it repeats, and the time between repeats.</summary>
    public const float RepeatDelaySeconds = 0.45f;
    public const float RepeatIntervalSeconds = 0.05f;

    private const float CaretBlinkSeconds = 0.5f;

    private string _text = "";
    private string _withCaret = "_";
    private string _textAtFocus = "";
    private bool _focused;
    private bool _allSelected;
    private bool _invalid;
    private bool _caretShown;
    private float _nextRepeat;
    private float _nextBlink;
    private int _focusFrame = -1;
    private Action<PointerEvent>? _pressedAnywhere;

    public TextLabel? Label { get; set; }

    public UiImage? Background { get; set; }

    public Color NormalColor { get; set; } = new(0.18f, 0.2f, 0.25f);

    public Color FocusedColor { get; set; } = new(0.26f, 0.34f, 0.5f);

    /// <summary>The tint while the whole text is selected, before the first key replaces it.</summary>
    public Color SelectedColor { get; set; } = new(0.3f, 0.45f, 0.75f);

    public Color ErrorColor { get; set; } = new(0.62f, 0.16f, 0.16f);

    /// <summary>Characters the field holds at most; what is typed beyond is dropped.</summary>
    public int MaxLength { get; set; } = 16;

    /// <summary>The field Tab moves the focus to.</summary>
    public UiTextField? Next { get; set; }

    /// <summary>
    /// Raised when an edit is done: on Enter always, on Tab or a press elsewhere when the text changed
    /// since the field got the focus. The field has already let go of the focus.
    /// </summary>
    public event Action<UiTextField>? Committed;

    public bool IsFocused => _focused;

    /// <summary>True from the focus until the first key: typing then replaces the whole text.</summary>
    public bool IsAllSelected => _focused && _allSelected;

    /// <summary>The text; setting it shows it without raising <see cref="Committed"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string text = value ?? "";
            if (text.Length > MaxLength)
                text = text[..MaxLength];
            if (text == _text)
                return;
            _text = text;
            _withCaret = text + "_";
            ShowText();
        }
    }

    /// <summary>Whether the owner rejected the text; the field is then tinted with <see cref="ErrorColor"/>.</summary>
    public bool Invalid
    {
        get => _invalid;
        set
        {
            _invalid = value;
            ShowTint();
        }
    }

    public void OnPointerDown(PointerEvent e) => Focus();

    /// <summary>Takes the focus from whichever field has it, which commits that field's edit.</summary>
    public void Focus()
    {
        if (_focused)
            return;
        foreach (UiTextField other in Runtime.FindObjectsOfType<UiTextField>())
        {
            if (other != this && other._focused)
                other.Release(commit: true, always: false);
        }
        _focused = true;
        _allSelected = true;
        _focusFrame = Time.FrameCount;
        _textAtFocus = _text;
        _caretShown = true;
        _nextBlink = Time.UnscaledTime + CaretBlinkSeconds;
        ShowText();
        ShowTint();
    }

    protected override void OnEnable()
    {
        _pressedAnywhere ??= OnPressedAnywhere;
        Runtime.Input.Pressed += _pressedAnywhere;
        ShowText();
        ShowTint();
    }

    protected override void OnDisable()
    {
        if (_pressedAnywhere is not null)
            Runtime.Input.Pressed -= _pressedAnywhere;
        // A field that goes away keeps what was typed but reports nothing.
        if (_focused)
            Release(commit: false, always: false);
    }

    protected override void Update()
    {
        // Keys of the frame the focus came in belong to what gave it: the Tab of the field before, or
        // what was typed before the press.
        if (!_focused || _focusFrame == Time.FrameCount)
            return;
        KeyboardInput keys = Runtime.Keyboard;
        if (keys.WasPressed(Key.Escape))
        {
            Text = _textAtFocus;
            Release(commit: false, always: false);
            return;
        }
        ReadOnlySpan<char> typed = keys.Typed;
        if (typed.Length > 0)
            Type(typed);
        if (keys.WasPressed(Key.Backspace))
        {
            DeleteLast();
            _nextRepeat = Time.UnscaledTime + RepeatDelaySeconds;
        }
        else if (keys.IsDown(Key.Backspace) && Time.UnscaledTime >= _nextRepeat)
        {
            DeleteLast();
            _nextRepeat = Time.UnscaledTime + RepeatIntervalSeconds;
        }
        if (keys.WasPressed(Key.Enter))
        {
            Release(commit: true, always: true);
            return;
        }
        if (keys.WasPressed(Key.Tab))
        {
            UiTextField? next = Next;
            Release(commit: true, always: false);
            if (next is { IsActiveAndEnabled: true })
                next.Focus();
            return;
        }
        if (Time.UnscaledTime >= _nextBlink)
        {
            _caretShown = !_caretShown;
            _nextBlink = Time.UnscaledTime + CaretBlinkSeconds;
            ShowText();
        }
    }

    private void Type(ReadOnlySpan<char> typed)
    {
        bool replace = TakeSelection();
        int room = MaxLength - (replace ? 0 : _text.Length);
        int count = 0;
        Span<char> kept = stackalloc char[Math.Min(typed.Length, KeyboardInput.MaxTypedPerFrame)];
        for (int i = 0; i < typed.Length && count < room && count < kept.Length; i++)
        {
            if (!char.IsControl(typed[i]))
                kept[count++] = typed[i];
        }
        if (count > 0)
            Text = replace ? new string(kept[..count]) : string.Concat(_text.AsSpan(), kept[..count]);
    }

    private void DeleteLast()
    {
        if (TakeSelection())
            Text = "";
        else if (_text.Length > 0)
            Text = _text[..^1];
    }

    /// <summary>Whether the whole text was selected; the first key ends the selection either way.</summary>
    private bool TakeSelection()
    {
        bool selected = _allSelected;
        _allSelected = false;
        if (selected)
            ShowTint();
        return selected;
    }

    private void OnPressedAnywhere(PointerEvent e)
    {
        // The event system has already focused the field that was pressed; this one lets go of a press elsewhere.
        if (_focused && GetComponent<UiRect>() is { } rect && !rect.Contains(e.Position, Runtime.Screen))
            Release(commit: true, always: false);
    }

    private void Release(bool commit, bool always)
    {
        _focused = false;
        _allSelected = false;
        ShowText();
        ShowTint();
        if (commit && (always || _text != _textAtFocus))
        {
            try
            {
                Committed?.Invoke(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Text field '{Name}'");
            }
        }
    }

    private void ShowText()
    {
        if (Label is not null)
            Label.Text = _focused && _caretShown ? _withCaret : _text;
    }

    private void ShowTint()
    {
        if (Background is not null)
            Background.Color = _invalid ? ErrorColor : IsAllSelected ? SelectedColor : _focused ? FocusedColor : NormalColor;
    }
}
