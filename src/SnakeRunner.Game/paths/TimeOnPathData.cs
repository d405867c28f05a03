namespace SnakeRunner.Game.Paths;

/// <summary>Where a time falls on a vertex path: the two vertices around it and how far it is between them.</summary>
public readonly struct TimeOnPathData
{
    public readonly int previousIndex;
    public readonly int nextIndex;
    public readonly float percentBetweenIndices;

    public TimeOnPathData(int prev, int next, float percentBetweenIndices)
    {
        previousIndex = prev;
        nextIndex = next;
        this.percentBetweenIndices = percentBetweenIndices;
    }
}
