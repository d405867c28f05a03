namespace SnakeRunner.Collect;

/// <summary>What the request of a batch says about its sender: the device and application headers, and the batch's send time.</summary>
public sealed record BatchOrigin(string? DeviceType, string? AppVersion, string? UserAgent)
{
    public static readonly BatchOrigin Unknown = new(null, null, null);

    /// <summary>When the device sent the batch, by its own clock, in milliseconds since 1970; null when the batch does not say.</summary>
    public long? SentTsMillis { get; init; }
}
