using SnakeRunner.Engine;

namespace SnakeRunner.Game.Ui;

public static class ListUtility
{
    /// <summary>Shuffles in place (each item swapped with a random one at or after it) and returns the list.</summary>
    public static IList<T> Shuffle<T>(IList<T> list, RandomSource random)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
