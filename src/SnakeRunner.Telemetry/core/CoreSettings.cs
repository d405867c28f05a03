namespace KPL.Core.Settings;

/// <summary>The core library's settings asset.</summary>
public sealed class CoreSettings
{
    public BuildTarget CurrentBuildTarget = BuildTarget.Kpl;
}
