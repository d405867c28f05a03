namespace SnakeRunner.Game.Paths;

/// <summary>How a noise generator walks: sideways and vertical drift per step, the rows each column advances, and the step length.</summary>
public class PathNoiseSetting : IDesignerValues
{
    [ValueRange(ValueRule.Finite, LevelDesignCheck.MaxNoise)]
    public float noiseNormalZ = 10f;
    [ValueRange(-PathNoiseForTest.MaxRowStep, PathNoiseForTest.MaxRowStep)]
    public int noiseStepZ = 3;
    [ValueRange(ValueRule.Finite, LevelDesignCheck.MaxNoise)]
    public float noiseNormalY = 5f;
    [ValueRange(-PathNoiseForTest.MaxRowStep, PathNoiseForTest.MaxRowStep)]
    public int noiseStepY = 2;
    [ValueRange(ValueRule.Positive)]
    public float distanceBetween = 5f;
}
