using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Tests;

public class FloatingNumbersTests
{
    /// <summary>
    /// One number a frame, four times as many as the ring holds, every other one carried by an object
    /// that moves on between the frames: the last 24 all show, each risen from its own point (moved
    /// with its carrier when it has one) by exactly its age at the rise speed; the older ones gave way.
    /// </summary>
    [Fact]
    public void Numbers_keep_showing_past_the_ring_each_rising_from_its_own_point()
    {
        var t = new TestRuntime();
        var numbers = t.Add<FloatingNumbers>("Floating Numbers");
        Transform carrier = t.Runtime.CreateObject("Crowd").Transform;
        carrier.Position = new Vector3(2f, 0f, 5f);
        TextLabel[] labels = [.. numbers.SceneObject.GetComponentsInChildren<TextLabel>()];
        Assert.Equal(numbers.capacity, labels.Length);
        var shown = new List<(Vector3 At, bool Carried, Vector3 CarrierAt)>();
        var wrong = new List<string>();

        for (int i = 0; i < 4 * numbers.capacity; i++)
        {
            var at = new Vector3(3f * i, 1f, -2f);
            bool carried = i % 2 == 1;
            numbers.Show(at, "n" + i, FloatingNumbers.GainColor, carried ? carrier : null);
            shown.Add((at, carried, carrier.Position));
            carrier.Position += new Vector3(0.25f, 0f, 0.5f);
            t.Frames(1);

            for (int j = Math.Max(0, i - numbers.capacity + 1); j <= i; j++)
            {
                TextLabel[] showing = [.. labels.Where(l => l.IsVisible && l.Text == "n" + j)];
                if (showing.Length != 1)
                {
                    wrong.Add($"frame {i}: n{j} shows {showing.Length} times");
                    continue;
                }
                (Vector3 from, bool rides, Vector3 carrierAt) = shown[j];
                float age = (i - j + 1) * TestRuntime.Step;
                Vector3 expected = (rides ? from + carrier.Position - carrierAt : from) + Vector3.UnitY * (numbers.riseSpeed * age);
                if (Vector3.Distance(expected, showing[0].Transform.Position) > 1e-3f)
                    wrong.Add($"frame {i}: n{j} at {showing[0].Transform.Position}, not {expected}");
            }
            Assert.Equal(Math.Min(i + 1, numbers.capacity), labels.Count(l => l.IsVisible));
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(8)));
    }

    [Fact]
    public void A_number_shows_for_its_lifetime_and_is_gone_after_it()
    {
        var t = new TestRuntime();
        var numbers = t.Add<FloatingNumbers>("Floating Numbers");
        numbers.Show(Vector3.Zero, FloatingNumbers.Lost, FloatingNumbers.LossColor);
        TextLabel label = numbers.SceneObject.GetComponentsInChildren<TextLabel>().Single(l => l.IsVisible);

        int frames = 0;
        while (label.IsVisible && frames < 100)
        {
            t.Frames(1);
            frames++;
        }

        // 0.9 s at 1/30 s a frame: shown through the 26th frame, gone on the 27th.
        Assert.Equal(27, frames);
    }

    /// <summary>
    /// Changes are given as (frame, members); the numbers that show once all are given, oldest first.
    /// A wall's hits three frames apart add up to one number, a pause longer than 0.3 s starts a new
    /// one, and gains and losses never mix.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 6, 9, 12, 15, 18 }, new[] { -1, -1, -1, -1, -1, -1, -1 }, new[] { "\u22127" })]
    [InlineData(new[] { 0, 9 }, new[] { -1, -1 }, new[] { "\u22122" })]
    [InlineData(new[] { 0, 10 }, new[] { -1, -1 }, new[] { "\u22121", "\u22121" })]
    [InlineData(new[] { 0, 2, 4 }, new[] { 1, 2, 0 }, new[] { "+3" })]
    [InlineData(new[] { 0, 1, 2, 3 }, new[] { 1, -1, 1, -1 }, new[] { "+2", "\u22122" })]
    public void Changes_of_one_kind_close_together_show_as_one_number(int[] frames, int[] changes, string[] expected)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        FloatingNumbers numbers = runtime.CreateObject("Numbers").AddComponent(new FloatingNumbers());
        TextLabel[] labels = numbers.SceneObject.GetComponentsInChildren<TextLabel>(true).ToArray();
        int frame = 0;
        for (int i = 0; i < frames.Length; i++)
        {
            while (frame < frames[i])
            {
                runtime.Step(TestRuntime.Step);
                frame++;
            }
            numbers.ShowChange(new Vector3(0f, 2f, 10f + i), changes[i]);
        }
        runtime.Step(TestRuntime.Step);
        Assert.Equal(expected, labels.Where(l => l.IsVisible).Select(l => l.Text).ToArray());
    }

    /// <summary>A loss that took the gain's label in a full ring leaves the next gain a number of its own, not one added to the loss.</summary>
    [Fact]
    public void A_change_never_adds_to_a_label_another_kind_has_taken_since()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        FloatingNumbers numbers = runtime.CreateObject("Numbers").AddComponent(new FloatingNumbers { capacity = 1 });
        TextLabel label = numbers.SceneObject.GetComponentInChildren<TextLabel>(true)!;
        foreach (int change in new[] { 1, -1, 1 })
        {
            numbers.ShowChange(Vector3.Zero, change);
            runtime.Step(TestRuntime.Step);
        }
        Assert.Equal("+1", label.Text);
    }
}
