namespace SnakeRunner.Game.Road;

/// <summary>Index arithmetic shared by the sweeps.</summary>
public static class Helper
{
    /// <summary>v moved by av, wrapped into [0, maxV).</summary>
    public static int LoopIndex(int v, int av, int maxV) => (v + av + maxV) % maxV;
}
