namespace SnakeRunner.Collect;

/// <summary>What the request of a batch says about its sender: the device and application headers, and the batch's send time.</summary>
public sealed record BatchOrigin(string? DeviceType, string? AppVersion, string? UserAgent)
{
    public static readonly BatchOrigin Unknown = new(null, null, null);

    /// <summary>The longest device, version or user-agent header value kept; longer ones are cut there.</summary>
    public const int MaxHeaderLength = 256;

    /// <summary>A header value as every store keeps it: cut at <see cref="MaxHeaderLength"/>.</summary>
    public static string? Kept(string? header) => header is null || header.Length <= MaxHeaderLength ? header : header[..MaxHeaderLength];

    /// <summary>When the device sent the batch, by its own clock, in milliseconds since 1970; null when the batch does not say.</summary>
    public long? SentTsMillis { get; init; }
}
