using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Noise settings of the flight paths, with a designer curve over [0, 1] that lifts the walk.</summary>
public class PathNoiseCurveSetting : PathNoiseSetting
{
    public AnimationCurve? curve;
    [ValueRange(ValueRule.Finite, LevelDesignCheck.MaxNoise)]
    public float curveMagnitude;
}
