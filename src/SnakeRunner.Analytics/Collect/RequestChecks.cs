using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;

namespace SnakeRunner.Collect;

/// <summary>
/// The checks a request passes before its body is read, in this order: a Host of this machine at
/// this port (421 when it names another; 400 when missing or sent twice), the shared key when one
/// is set (401), the path exactly as sent, the batches' or the deletions' (404), POST (405), an Origin of this machine when one is
/// sent (403), an application/json body (415) in no coding but gzip (415), an announced length
/// within the cap (413), no Expect but 100-continue (417), and header values free of control
/// characters (400). Serving a network, the Host may be any name and the key decides. Kestrel has already held the request line and headers to their size, count
/// and time limits.
/// </summary>
internal sealed class RequestChecks(int port, string? apiKey)
{
    public const string ApiKeyHeader = "X-Api-Key";

    private readonly byte[]? _key = apiKey is null ? null : Encoding.UTF8.GetBytes(apiKey);

    public Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (Refusal(context) is not { } refusal)
            return next(context);
        if (refusal.Status == StatusCodes.Status405MethodNotAllowed)
            context.Response.Headers.Allow = "POST";
        return Answer.WriteAsync(context, refusal.Status, refusal.Reason);
    }

    private (int Status, string Reason)? Refusal(HttpContext context)
    {
        HttpRequest request = context.Request;
        if (HasControlCharacter(request.Headers))
            return (400, "a header value holds a control character");
        StringValues host = request.Headers.Host;
        if (host.Count != 1 || string.IsNullOrEmpty(host[0]))
            return (400, "the request needs exactly one Host");
        // Beyond this machine the key, not the name, tells a client of ours: proxies and DNS names may be anything.
        if (_key is null && !LoopbackAuthority.Matches(host[0]!, requirePort: port))
            return (421, $"the Host is not 127.0.0.1, localhost, [::1] or [::ffff:127.0.0.1] at port {port}");
        if (_key is not null && !KeyMatches(request.Headers[ApiKeyHeader]))
            return (401, $"the {ApiKeyHeader} header is missing or wrong");
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path;
        string path = target.IndexOf('?') is var q and >= 0 ? target[..q] : target;
        if (path != EventCollector.Path && path != EventCollector.DeletionPath)
            return (404, $"there is nothing here but {EventCollector.Path} and {EventCollector.DeletionPath}");
        if (request.Method != HttpMethods.Post)
            return (405, path + " takes POST only");
        if (Single(request.Headers.Origin, "Origin", out string? origin) is { } twice)
            return twice;
        if (origin is not null && !IsLoopbackOrigin(origin))
            return (403, "posts from other origins than this machine are refused");
        if (Single(request.Headers.ContentType, "Content-Type", out string? type) is { } twiceType)
            return twiceType;
        string mediaType = type is null ? "" : type.Split(';')[0].Trim();
        if (!mediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return (415, "the body must be application/json");
        if (Single(request.Headers.ContentEncoding, "Content-Encoding", out string? coding) is { } twiceCoding)
            return twiceCoding;
        if (coding is not null && !coding.Equals("gzip", StringComparison.OrdinalIgnoreCase) && !coding.Equals("identity", StringComparison.OrdinalIgnoreCase))
            return (415, $"the content coding '{coding}' is not taken; send the body plain or gzip");
        if (request.ContentLength is null && request.Headers.TransferEncoding.Count == 0)
            return (411, "the request has no Content-Length");
        if (request.ContentLength > EventCollector.MaxBatchBytes)
            return (413, $"the body of {request.ContentLength} bytes is larger than {EventCollector.MaxBatchBytes}");
        if (Single(request.Headers.Expect, "Expect", out string? expect) is { } twiceExpect)
            return twiceExpect;
        if (expect is not null && !expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
            return (417, "only 100-continue is understood");
        foreach (string name in new[] { "X-Device-Type", "X-App-Version", "User-Agent" })
        {
            if (Single(request.Headers[name], name, out _) is { } twiceOrigin)
                return twiceOrigin;
        }
        return null;
    }

    /// <summary>The one value of a header, or the refusal of one sent more than once.</summary>
    private static (int Status, string Reason)? Single(StringValues values, string name, out string? value)
    {
        value = values.Count == 1 ? values[0] : null;
        return values.Count > 1 ? (400, $"the {name} header is sent {values.Count} times") : null;
    }

    private static bool HasControlCharacter(IHeaderDictionary headers)
    {
        foreach (KeyValuePair<string, StringValues> header in headers)
        {
            foreach (string? value in header.Value)
            {
                if (value is not null && value.Any(c => (c < 0x20 && c != '\t') || c == 0x7F))
                    return true;
            }
        }
        return false;
    }

    private bool KeyMatches(StringValues sent) =>
        sent.Count == 1 && sent[0] is { } text && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(text), _key);

    private static bool IsLoopbackOrigin(string origin) =>
        Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https" && uri.AbsolutePath == "/"
        && LoopbackAuthority.Matches(uri.Authority, requirePort: null);
}
