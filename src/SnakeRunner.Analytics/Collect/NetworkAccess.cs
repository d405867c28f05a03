using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace SnakeRunner.Collect;

/// <summary>
/// Listening beyond this machine: one address and port, a shared key every request must carry, and
/// TLS when a certificate is given (without one, a TLS reverse proxy in front is the operator's
/// part). --listen without a key is refused, whatever the address.
/// </summary>
public sealed class NetworkAccess
{
    /// <summary>The shortest key taken: one short enough to guess is no key.</summary>
    public const int MinKeyLength = 16;

    private NetworkAccess(IPEndPoint endpoint, string apiKey, X509Certificate2? certificate)
    {
        Endpoint = endpoint;
        ApiKey = apiKey;
        Certificate = certificate;
    }

    public IPEndPoint Endpoint { get; }

    public string ApiKey { get; }

    public X509Certificate2? Certificate { get; }

    /// <summary>Reads the options; a bad one is refused in one line that never holds the key.</summary>
    public static NetworkAccess Create(string listen, string? apiKeyFile, string? certificateFile)
    {
        if (!IPEndPoint.TryParse(listen, out IPEndPoint? endpoint) || endpoint.Port == 0 || !listen.Contains(':') || (endpoint.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && !listen.StartsWith('[')))
            throw new CollectorRefusal($"--listen takes ADDRESS:PORT (for example 0.0.0.0:8787 or [::]:8787), not '{TerminalText.Escape(listen)}'.");
        if (apiKeyFile is null)
            throw new CollectorRefusal($"--listen {listen} serves a network, so it needs --api-key-file FILE with the key the game sends in X-Api-Key.");
        string key;
        try
        {
            if (UnixFile.Of(apiKeyFile) is { IsRegular: false })
                throw new CollectorRefusal($"--api-key-file '{apiKeyFile}' is not a regular file.");
            key = File.ReadAllText(apiKeyFile).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CollectorRefusal($"Cannot read --api-key-file '{apiKeyFile}': {e.Message}");
        }
        if (key.Length < MinKeyLength || key.Any(c => c < 0x21 || c > 0x7E))
            throw new CollectorRefusal($"The key in '{apiKeyFile}' must be at least {MinKeyLength} printable ASCII characters without spaces (for example: openssl rand -hex 32).");
        X509Certificate2? certificate = null;
        if (certificateFile is not null)
        {
            try
            {
                certificate = certificateFile.EndsWith(".pfx", StringComparison.OrdinalIgnoreCase) || certificateFile.EndsWith(".p12", StringComparison.OrdinalIgnoreCase)
                    ? X509CertificateLoader.LoadPkcs12FromFile(certificateFile, password: null)
                    : X509Certificate2.CreateFromPemFile(certificateFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
            {
                throw new CollectorRefusal($"Cannot use --certificate '{certificateFile}': {e.Message} It takes a PEM file with the certificate and its private key, or a .pfx without a password.");
            }
            if (!certificate.HasPrivateKey)
                throw new CollectorRefusal($"--certificate '{certificateFile}' holds no private key; put the key in the same PEM file.");
        }
        return new NetworkAccess(endpoint, key, certificate);
    }
}
