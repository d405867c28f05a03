using SnakeRunner.Engine;

namespace SnakeRunner.Game.Tests;

/// <summary>The hint before the run speaks of the player's device: the drag and the bound keys, the pad's buttons once it was used.</summary>
public sealed class DeviceHintTests
{
    [Fact]
    public void The_hint_names_the_bound_keys_and_the_pad_once_it_was_used()
    {
        using var data = new TempDir();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = data.Path });
        var settings = runtime.CreateObject("Settings").AddComponent(new GameSettings());
        TextLabel hint = runtime.CreateObject("Hint").AddComponent(new TextLabel { Text = "?" });
        TextLabel resume = runtime.CreateObject("Resume").AddComponent(new TextLabel());
        runtime.CreateObject("Hints").AddComponent(new DeviceHint { label = hint, resume = resume });
        runtime.Step(1f / 30f);
        Assert.Equal(("Drag or ← → to steer", "Press Esc or click to resume"), (hint.Text, resume.Text));
        Assert.Null(settings.Rebind(BoundAction.Pause, Key.P));
        runtime.Step(1f / 30f);
        Assert.Equal("Press P or click to resume", resume.Text);

        Assert.Null(settings.Rebind(BoundAction.SteerLeft, Key.A));
        Assert.Null(settings.Rebind(BoundAction.SteerRight, Key.D));
        runtime.Step(1f / 30f);
        Assert.Equal("Drag or A D to steer", hint.Text);
        // Nothing changed since: the texts are not made again, so the frame builds nothing.
        Assert.Equal(0, Allocation.Fewest(() => runtime.Step(1f / 30f)));

        // Resting on the table, a pad says nothing; a press shows it is in the player's hands.
        runtime.Gamepad.Report(0f, a: false, start: false);
        runtime.Step(1f / 30f);
        Assert.Equal("Drag or A D to steer", hint.Text);
        runtime.Gamepad.Report(0f, a: true, start: false);
        runtime.Step(1f / 30f);
        Assert.Equal(DeviceHint.PadText, hint.Text);
    }
}
