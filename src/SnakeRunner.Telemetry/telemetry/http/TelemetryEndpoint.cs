using System.Diagnostics.CodeAnalysis;
using System.Net;

namespace KPL.GameEventProto;

/// <summary>
/// Which event-collection URLs we post to: https anywhere, with the platform's normal certificate
/// checks, and plain http only to this machine's loopback address.
/// </summary>
public static class TelemetryEndpoint
{
    /// <summary>The reserved domain of the shipped placeholder hosts; nothing is ever posted there.</summary>
    public const string PlaceholderDomain = ".invalid";

    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? endpoint, [NotNullWhen(false)] out string? problem)
    {
        endpoint = null;
        if (Settings.GameEventSettings.HasControlCharacter(text))
        {
            problem = "it holds a control character (CR, LF, NUL or another)";
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            problem = "it must be an absolute http or https URL";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            problem = "it must not carry a user name or password";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            problem = "plain http is accepted only for a loopback address (127.0.0.1, ::1 or localhost); use https";
            return false;
        }
        endpoint = uri;
        problem = null;
        return true;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.HostNameType != UriHostNameType.Dns || uri.IdnHost == "localhost") ||
        IPAddress.TryParse(uri.IdnHost, out IPAddress? address) && IPAddress.IsLoopback(address);

    public static bool IsPlaceholder(Uri uri) =>
        uri.IdnHost.EndsWith(PlaceholderDomain, StringComparison.OrdinalIgnoreCase) || uri.IdnHost.Equals(PlaceholderDomain[1..], StringComparison.OrdinalIgnoreCase);
}
