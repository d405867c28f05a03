using System.Runtime.CompilerServices;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// An endpoint the program was told to use instead of the settings asset's production URL, kept per
/// runtime so that one run's choice never leaks into another.
/// </summary>
public static class TelemetryEndpointOverride
{
    private static readonly ConditionalWeakTable<Runtime, Uri> Endpoints = new();

    /// <summary>Refuses what <see cref="TelemetryEndpoint.TryParse"/> refuses.</summary>
    public static void Set(Runtime runtime, Uri endpoint)
    {
        if (!TelemetryEndpoint.TryParse(endpoint.OriginalString, out Uri? accepted, out string? problem))
            throw new ArgumentException("Telemetry endpoint refused: " + problem, nameof(endpoint));
        Endpoints.AddOrUpdate(runtime, accepted);
    }

    public static Uri? Get(Runtime runtime) => Endpoints.TryGetValue(runtime, out Uri? endpoint) ? endpoint : null;
}
