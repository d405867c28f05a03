/*
 * Maps a stored easing choice to the function that computes it. Motion components call Resolve
 * when they start or are enabled and keep the returned delegate, so changing the choice afterwards
 * has no effect until they resolve again.
 */
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>The designer's choice of easing curve; the numbers are stored with the components.</summary>
public enum TweenFunction
{
    /// <summary>
    /// Saved components refer to these numbers, so renumbering a member would silently change their
    /// curves. A new member needs an unused number and its own arm in Resolve, or it runs as
    /// linear.
    /// </summary>
    Linear = 0,
    QuadIn = 1,
    QuadOut = 2,
    QuadInOut = 3,
    CubicIn = 4,
    CubicOut = 5,
    CubicInOut = 6,
    QuartIn = 7,
    QuartOut = 8,
    QuartInOut = 9,
    QuintIn = 10,
    QuintOut = 11,
    QuintInOut = 12,
    SineIn = 13,
    SineOut = 14,
    SineInOut = 15,
}

/// <summary>
/// Linear has no arm of its own: 0 reaches the default, just as an undefined number such as 16
/// does.
/// </summary>
public static class TweenFunctions
{
    /// <summary>The curve for a choice; an unknown number falls back to linear.</summary>
    public static Func<float, float> Resolve(TweenFunction choice) => choice switch
    {
        TweenFunction.QuadIn => Ease.QuadIn,
        TweenFunction.QuadOut => Ease.QuadOut,
        TweenFunction.QuadInOut => Ease.QuadInOut,
        TweenFunction.CubicIn => Ease.CubicIn,
        TweenFunction.CubicOut => Ease.CubicOut,
        TweenFunction.CubicInOut => Ease.CubicInOut,
        TweenFunction.QuartIn => Ease.QuartIn,
        TweenFunction.QuartOut => Ease.QuartOut,
        TweenFunction.QuartInOut => Ease.QuartInOut,
        TweenFunction.QuintIn => Ease.QuintIn,
        TweenFunction.QuintOut => Ease.QuintOut,
        TweenFunction.QuintInOut => Ease.QuintInOut,
        TweenFunction.SineIn => Ease.SineIn,
        TweenFunction.SineOut => Ease.SineOut,
        TweenFunction.SineInOut => Ease.SineInOut,
        _ => Ease.Linear,
    };
}
