/*
 * Runs the collect command as a child process and judges it from outside, by exit code, printed
 * lines and HTTP status. The refusal test expects the process to end by itself. The serving test
 * waits for the collector's ready line before it posts, and stops the process before it searches
 * the whole output. SelfSigned makes the certificate that the serving test both hands to the
 * collector and pins in its client.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace SnakeRunner.Analytics.Tests.Collect;

/// <summary>collect --listen as a process of its own: never without a key, the key checked on every request and never printed, TLS with a certificate.</summary>
public sealed class NetworkAccessTests
{
    private const string Key = "0123456789abcdef0123456789abcdef";
    private const string Batch = "{\"events\":[{\"event_type\":\"test\",\"installation_id\":\"inst\",\"value\":\"{}\",\"local_ts_millis\":1766491200000}]}";

    [Theory]
    [InlineData("no key", "needs --api-key-file")]
    [InlineData("a short key", "at least 16")]
    [InlineData("no address", "--listen takes ADDRESS:PORT")]
    public void Listen_is_refused_in_one_line_without_a_usable_key_or_address(string kind, string reason)
    {
        using var dir = new TempDir();
        string keyFile = Path.Combine(dir.Path, "key");
        // Written in all three cases, though "no key" never passes the file's path. "short" has 5
        // characters, under the 16 the refusal names.
        File.WriteAllText(keyFile, kind == "a short key" ? "short" : Key);
        // A port alone, with no address before it, is the malformed case; its key file is valid,
        // so only the address can cause the refusal.
        string listen = kind == "no address" ? "8787" : $"127.0.0.1:{LoopbackPort.Free()}";
        string[] arguments = kind == "no key"
            ? ["collect", "--listen", listen, "--out", Path.Combine(dir.Path, "b.jsonl")]
            : ["collect", "--listen", listen, "--api-key-file", keyFile, "--out", Path.Combine(dir.Path, "b.jsonl")];

        (int exit, _, IReadOnlyList<string> error, _) = ProgramProcess.RunAnalytics(arguments);

        Assert.Equal(AnalyticsCommand.RefusedOutExitCode, exit);
        Assert.Contains(reason, Assert.Single(error));
        // "short" is the rejected key itself, so the refusal may state the length rule but must
        // not echo the file's content.
        Assert.DoesNotContain("short", error[0]);
    }

    /// <summary>Without the key, or with another, a request is 401; with it, 200; the key appears in no line the collector prints.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Every_request_needs_the_key_and_tls_serves_with_a_certificate(bool tls)
    {
        using var dir = new TempDir();
        string keyFile = Path.Combine(dir.Path, "key");
        // The file ends in a newline, as an editor would leave it, while the requests send Key
        // without one; the 200 below therefore also shows that the line end is not part of the
        // key.
        File.WriteAllText(keyFile, Key + "\n");
        int port = LoopbackPort.Free();
        List<string> arguments = ["collect", "--listen", $"127.0.0.1:{port}", "--api-key-file", keyFile, "--out", Path.Combine(dir.Path, "b.jsonl")];
        using X509Certificate2 certificate = SelfSigned();
        if (tls)
        {
            string pem = Path.Combine(dir.Path, "collector.pem");
            // Certificate and private key go into one PEM file, because --certificate is given a
            // single path.
            File.WriteAllText(pem, certificate.ExportCertificatePem() + "\n" + certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
            arguments.AddRange(["--certificate", pem]);
        }
        using ProgramProcess collector = ProgramProcess.Analytics([.. arguments]);
        // Posting before this line appears could meet a closed port; if it never comes, the
        // collector's error lines become the failure message.
        Assert.True(collector.WaitForLine("Collecting telemetry at", CollectorProcess.Patience), string.Join('\n', collector.ErrorLines));
        // A proxy set in the environment must not come between the client and the loopback
        // address.
        var handler = new SocketsHttpHandler { UseProxy = false };
        // The test's own certificate, and no other, is trusted.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, _) => presented?.GetCertHashString() == certificate.GetCertHashString();
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(20) };
        var endpoint = new Uri($"{(tls ? "https" : "http")}://127.0.0.1:{port}/ev");

        async Task<HttpStatusCode> Post(string? key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new StringContent(Batch, Encoding.UTF8, "application/json") };
            if (key is not null)
                request.Headers.Add("X-Api-Key", key);
            using HttpResponseMessage response = await http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.Unauthorized, await Post(null));
        // Same length as the key and different only in its last character, f to 0, so a check of
        // length or prefix alone would not pass.
        Assert.Equal(HttpStatusCode.Unauthorized, await Post(Key[..^1] + "0"));
        Assert.Equal(HttpStatusCode.OK, await Post(Key));
        // Plain HTTP to the TLS port must fail as a connection, not come back with a status;
        // without TLS the collector must print the proxy advice instead.
        if (tls)
            await Assert.ThrowsAsync<HttpRequestException>(() => http.PostAsync(new Uri($"http://127.0.0.1:{port}/ev"), new StringContent(Batch, Encoding.UTF8, "application/json")));
        else
            Assert.Contains(collector.Lines, l => l.Contains("put a TLS reverse proxy in front", StringComparison.Ordinal));
        // Stopping comes before the key search, so that the search also covers what is printed
        // during shutdown.
        collector.Signal(ProgramProcess.SIGTERM);
        Assert.Equal(0, collector.WaitForExit(CollectorProcess.Patience));
        Assert.DoesNotContain(collector.Lines.Concat(collector.ErrorLines), l => l.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The using disposes rsa on return, yet the certificate carries its own private key, which the
    /// test exports afterwards. Validity runs from a day ago to a day ahead, so a small clock
    /// difference does not matter.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using RSA rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}
