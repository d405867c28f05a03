using System.Collections;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>
/// The telemetry layer's HTTP requests, each a routine the caller starts on a component: the transfer
/// runs in the background and the routine checks once per frame whether it has finished.
/// </summary>
public static class Query
{
    /// <summary>How the error text of a request that got no answer in time begins.</summary>
    public const string NoAnswerPrefix = "No answer within";

    private const int MaxResponseBytes = 1 << 20;

    private static readonly Lazy<HttpClient> LoopbackClient = new(() => CreateClient(useProxy: false));
    private static readonly Lazy<HttpClient> RemoteClient = new(() => CreateClient(useProxy: true));

    /// <summary>How long one request may take before it counts as failed, unless its caller says otherwise.</summary>
    public static TimeSpan RequestTimeout { get; } = TimeSpan.FromSeconds(15);

    public static IEnumerator POST(AppInfo application, string uri, string parameters, string xAppKey, Action<Result>? callback, Action<HttpRequestMessage>? customHeadersCallback)
    {
        HttpOperation operation = StartPost(application, uri, parameters, xAppKey, customHeadersCallback);
        while (!operation.IsCompleted)
            yield return null;
        callback?.Invoke(operation.Result);
    }

    public static IEnumerator GET(AppInfo application, string uri, string xAppKey, Action<Result> callback, Action<HttpRequestMessage>? customHeadersCallback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        HttpOperation operation = Start(application, HttpMethod.Get, uri, body: null, xAppKey, customHeaders: null, RequestTimeout);
        while (!operation.IsCompleted)
            yield return null;
        callback(operation.Result);
    }

    /// <summary>Sets the five standard headers, in this order.</summary>
    public static void AddCustomHeaders(AppInfo application, HttpRequestMessage request, string xAppKey)
    {
        request.Content ??= new ByteArrayContent([]);
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        request.Headers.TryAddWithoutValidation("X-Device-Type", GetDeviceType());
        request.Headers.TryAddWithoutValidation("X-App-Version", application.Version);
        request.Headers.TryAddWithoutValidation("X-App-Key", xAppKey);
        request.Headers.TryAddWithoutValidation("User-Agent", application.Identifier + "-" + GetDeviceType() + "-" + application.Version);
    }

    public static string GetDeviceType() => "android";

    internal static HttpOperation StartPost(AppInfo application, string uri, string parameters, string xAppKey, Action<HttpRequestMessage>? customHeaders) =>
        Start(application, HttpMethod.Post, uri, () => parameters, xAppKey, customHeaders, RequestTimeout);

    /// <summary>
    /// A post whose text is produced in the background, so a large batch costs the frame nothing;
    /// <paramref name="parameters"/> must only read data that nobody changes any more.
    /// </summary>
    internal static HttpOperation StartPost(AppInfo application, string uri, Func<string> parameters, string xAppKey, TimeSpan? timeout = null) =>
        Start(application, HttpMethod.Post, uri, parameters, xAppKey, customHeaders: null, timeout ?? RequestTimeout);

    private static HttpOperation Start(AppInfo application, HttpMethod method, string uri, Func<string>? body, string xAppKey, Action<HttpRequestMessage>? customHeaders, TimeSpan timeout)
    {
        if (!TelemetryEndpoint.TryParse(uri, out Uri? target, out string? problem))
            return new HttpOperation(_ => Task.FromResult(new Result(false, "Refused URL: " + problem)), timeout);
        // The settings are checked when they are loaded; this keeps any other caller from splitting a header.
        if (Settings.GameEventSettings.HasControlCharacter(xAppKey))
            return new HttpOperation(_ => Task.FromResult(new Result(false, "Refused header: the key holds a control character")), timeout);
        var request = new HttpRequestMessage(method, target);
        if (body is not null)
            request.Content = new DeferredTextContent(body);
        AddCustomHeaders(application, request, xAppKey);
        customHeaders?.Invoke(request);
        HttpClient client = TelemetryEndpoint.IsLoopback(target) ? LoopbackClient.Value : RemoteClient.Value;
        return new HttpOperation(token => SendAsync(client, request, timeout, token), timeout);
    }

    private static async Task<Result> SendAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout, CancellationToken token)
    {
        try
        {
            using (request)
            using (HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false))
            {
                int status = (int)response.StatusCode;
                string text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
                // Redirects are not followed, so the key never travels to a host nobody configured.
                return status is >= 200 and < 300
                    ? new Result(true, text, status)
                    : new Result(false, $"HTTP {status} {response.ReasonPhrase}", status);
            }
        }
        catch (OperationCanceledException)
        {
            return new Result(false, $"{NoAnswerPrefix} {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            return new Result(false, e.Message);
        }
    }

    private static HttpClient CreateClient(bool useProxy)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = useProxy,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
    }
}
