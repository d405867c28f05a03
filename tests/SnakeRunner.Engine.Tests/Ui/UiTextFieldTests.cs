using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Testing;

namespace SnakeRunner.Engine.Tests;

public class UiTextFieldTests
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _commits = new();

    public UiTextFieldTests()
    {
        _t.Runtime.Screen.Width = 540;
        _t.Runtime.Screen.Height = 960;
    }

    /// <summary>A field at reference rows [top, top + 40), 200 wide from x 100, with a label and a background.</summary>
    private UiTextField Field(string name, float top, string text = "")
    {
        SceneObject o = _t.Runtime.CreateObject(name);
        o.AddComponent(new UiRect { Rect = new Rect(100, top, 200, 40) });
        var field = o.AddComponent(new UiTextField
        {
            Label = o.CreateChild("Text").AddComponent(new TextLabel()),
            Background = o.AddComponent(new UiImage()),
            MaxLength = 6,
        });
        field.Text = text;
        field.Committed += f => _commits.Add($"{f.Name}={f.Text}");
        return field;
    }

    // Presses are in window pixels from the top-left; the window is the reference frame here.
    private void Press(float x, float yFromTop)
    {
        _t.Runtime.Input.QueuePress(new Vector2(x, yFromTop));
        _t.Runtime.Input.QueueRelease(new Vector2(x, yFromTop));
        _t.Frames(1);
    }

    private void Type(string text)
    {
        foreach (char c in text)
            _t.Runtime.Keyboard.ReportTyped(c);
        _t.Frames(1);
    }

    private void Tap(Key key)
    {
        _t.Runtime.Keyboard.Report(key, true);
        _t.Frames(1);
        _t.Runtime.Keyboard.Report(key, false);
        _t.Frames(1);
    }

    [Fact]
    public void A_press_focuses_the_field_which_then_takes_typing_and_backspace_and_commits_on_enter()
    {
        UiTextField field = Field("drift", 100, "10");
        Type("5");
        Assert.Equal("10", field.Text); // not focused yet: typing goes nowhere

        Press(150, 120);
        Assert.True(field.IsFocused);
        Assert.True(field.IsAllSelected);
        Assert.Equal(field.SelectedColor, field.Background!.Color);
        Assert.Equal("10_", field.Label!.Text); // the caret shows while focused

        // The press selected the whole text, so the first key replaces it: "25", not "1025".
        Type("25");
        Assert.Equal("25", field.Text);
        Assert.False(field.IsAllSelected);
        Assert.Equal(field.FocusedColor, field.Background.Color);
        Type("0");
        Assert.Equal("250", field.Text); // after the first key, typing goes on at the end

        Tap(Key.Backspace);
        Tap(Key.Backspace);
        Tap(Key.Backspace);
        Type("2.5\t");       // a control character among the typed ones is dropped
        Type("7777");        // only what fits in six characters is kept
        Assert.Equal("2.5777", field.Text);
        Assert.Empty(_commits);

        Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "drift=2.5777" }, _commits);
        Assert.Equal("2.5777", field.Label.Text);
        Assert.Equal(field.NormalColor, field.Background.Color);

        // Enter commits even when nothing changed: it is the designer asking for the result again.
        Press(150, 120);
        Tap(Key.Enter);
        Assert.Equal(2, _commits.Count);

        // Backspace on the selected text clears all of it.
        Press(150, 120);
        Tap(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Tab_and_a_press_elsewhere_commit_a_change_and_move_or_drop_the_focus_while_esc_puts_the_text_back()
    {
        UiTextField first = Field("first", 100, "1");
        UiTextField second = Field("second", 200, "2");
        first.Next = second;

        Press(150, 120);
        Type("0");
        Tap(Key.Tab);
        Assert.Equal(new[] { "first=0" }, _commits);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        // Tab selects the next field's text as a press does.
        Assert.True(second.IsAllSelected);

        // Pressing another field hands the focus over; with no change there is nothing to commit.
        Press(150, 120);
        Assert.True(first.IsFocused);
        Assert.False(second.IsFocused);
        Assert.Single(_commits);

        Type("9");
        Press(400, 600); // empty screen
        Assert.False(first.IsFocused);
        Assert.Equal(new[] { "first=0", "first=9" }, _commits);

        Press(150, 220);
        Type("99");
        _t.Runtime.Keyboard.Report(Key.Escape, true);
        _t.Frames(1);
        Assert.Equal("2", second.Text);
        Assert.False(second.IsFocused);
        Assert.Equal(2, _commits.Count);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay_and_an_owner_can_mark_the_text_as_bad()
    {
        UiTextField field = Field("long", 100, "9");
        Press(150, 120);
        Type("123456");
        _t.Runtime.Keyboard.Report(Key.Backspace, true);
        _t.Frames(1);
        Assert.Equal("12345", field.Text);
        // Held for less than the delay it deletes nothing more, then one character per repeat interval.
        _t.Frames((int)(UiTextField.RepeatDelaySeconds / TestRuntime.Step) - 1);
        Assert.Equal("12345", field.Text);
        _t.Frames(3);
        Assert.Equal("1234", field.Text);
        _t.Frames(30);
        Assert.Equal("", field.Text);

        field.Invalid = true;
        Assert.Equal(field.ErrorColor, field.Background!.Color);
        field.Invalid = false;
        Assert.Equal(field.FocusedColor, field.Background.Color);
    }

    [Fact]
    public void Typed_characters_last_one_frame_and_idle_frames_allocate_nothing()
    {
        UiTextField field = Field("f", 100);
        Press(150, 120);
        _t.Runtime.Keyboard.ReportTyped('4');
        _t.Frames(1);
        Assert.Equal("4", _t.Runtime.Keyboard.Typed.ToString());
        _t.Frames(1);
        Assert.Equal(0, _t.Runtime.Keyboard.Typed.Length);
        Assert.Equal("4", field.Text);

        // A focused field that is not being typed in (the caret blinking) costs no garbage.
        _t.Frames(40);
        Assert.Equal(0, Allocation.Fewest(() => _t.Frames(60)));
    }
}
