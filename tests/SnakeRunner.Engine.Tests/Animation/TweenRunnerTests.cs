/*
 * Checks the tween runner by stepping a test runtime frame by frame, and the easing curves by
 * calling them directly. The runner test records the values passed to the update callback and
 * counts completions, so both the timing and the end of a tween are visible. The float comparer at
 * the end absorbs rounding in the recorded values.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Engine.Tests;

public class TweenRunnerTests
{
    [Fact]
    public void A_tween_eases_in_game_time_completes_once_and_a_new_one_replaces_its_key()
    {
        var t = new TestRuntime();
        SceneObject o = t.Runtime.CreateObject("o");
        var values = new List<float>();
        int completions = 0;
        t.Runtime.Tweens.Start(o, "k", 0f, 10f, 0.1f, Ease.QuadIn, tw => values.Add(tw.Value), _ => completions++);
        // Three frames of 1/30 s fill the 0.1 s: QuadIn at 1/3, 2/3 and 1 gives 10/9, 40/9 and 10.
        // The two spare frames would expose a late update or a second completion.
        t.Frames(5);
        Assert.Equal(new[] { 10f / 9f, 40f / 9f, 10f }, values.Select(v => MathF.Round(v, 4)).ToArray(), new ToleranceComparer(1e-3f));
        Assert.Equal(1, completions);

        Tween<float> first = t.Runtime.Tweens.Start(o, "k", 0f, 1f, 1f, Ease.Linear);
        Tween<float> second = t.Runtime.Tweens.Start(o, "k", 0f, 1f, 1f, Ease.Linear);
        Assert.True(first.IsDone);
        t.Runtime.Destroy(o);
        // The second tween lasts a whole second, so being done after two frames can come only from
        // its object's destruction.
        t.Frames(2);
        Assert.True(second.IsDone);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Every_curve_runs_from_0_to_1(float t)
    {
        Func<float, float>[] curves =
        {
            Ease.Linear, Ease.QuadIn, Ease.QuadOut, Ease.QuadInOut, Ease.CubicIn, Ease.CubicOut, Ease.CubicInOut,
            Ease.QuartIn, Ease.QuartOut, Ease.QuartInOut, Ease.QuintIn, Ease.QuintOut, Ease.QuintInOut,
            Ease.SineIn, Ease.SineOut, Ease.SineInOut,
        };
        foreach (Func<float, float> curve in curves)
        {
            float v = curve(t);
            if (t == 0f || t == 1f)
                Assert.Equal(t, v, 5);
            else
                Assert.InRange(v, 0f, 1f);
        }
        Assert.Equal(0.5f, Ease.CubicInOut(0.5f), 5);
        Assert.Equal(0.125f, Ease.CubicIn(0.5f), 5);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within tolerance count as equal, so they must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
