using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Tests.Ui;

public class FloatingNumbersTests
{
    private const float Frame = 1f / 30f;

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
                runtime.Step(Frame);
                frame++;
            }
            numbers.ShowChange(new Vector3(0f, 2f, 10f + i), changes[i]);
        }
        runtime.Step(Frame);
        Assert.Equal(expected, labels.Where(l => l.IsVisible).Select(l => l.Text).ToArray());
    }
}
