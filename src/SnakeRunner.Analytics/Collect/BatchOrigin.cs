namespace SnakeRunner.Collect;

/// <summary>What the request of a batch says about its sender: the device and application headers.</summary>
public sealed record BatchOrigin(string? DeviceType, string? AppVersion, string? UserAgent)
{
    public static readonly BatchOrigin Unknown = new(null, null, null);
}
