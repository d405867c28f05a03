namespace SnakeRunner.Game.Paths;

/// <summary>
/// How a band's walls are numbered: drawn from <see cref="min"/> to <see cref="max"/>, and, with a
/// <see cref="cherryShare"/> above 0, no higher than that share of the crowd the cherries can give
/// by then, so a crowd that took them can pay; 1 to 19 without a share is the game's first draw.
/// </summary>
public sealed class WallNumbers : IDesignerValues
{
    public const int Highest = 999;

    [ValueRange(1, Highest)]
    public int min = 1;

    [ValueRange(1, Highest)]
    public int max = 19;

    /// <summary>The share of the crowd the cherries can give (the start crowd and every cherry before the wall, or the row's part of all of them) a number may reach; 0 draws without that limit.</summary>
    [ValueRange(0f, 10f)]
    public float cherryShare;

    /// <summary>One number, for a crowd of at most <paramref name="crowdByThen"/>: one draw of the source, as the first levels drew it when there is no share.</summary>
    public int Draw(Engine.RandomSource random, float crowdByThen)
    {
        int highest = max;
        if (cherryShare > 0f)
            highest = Math.Clamp((int)MathF.Floor(cherryShare * crowdByThen), min, max);
        return random.Range(min, highest + 1);
    }
}
