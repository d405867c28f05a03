/*
 * Turns the raw bytes of a connection into a request head and then a body, checking each element
 * before it is used. ReadHeadAsync comes first, and ReadBodyAsync then takes the head it returned
 * on the same reader, because bytes received past the head wait in the shared buffer. Lines and
 * body bytes both come out of that buffer, so calls must follow one another and not overlap. A
 * malformed or oversized request ends in an HttpRefusal carrying the status to answer; a client
 * that closes midway ends in an EndOfStreamException instead.
 */
using System.Globalization;
using System.Text;

namespace SnakeRunner.Collect;

/// <summary>A request that is answered with <see cref="Status"/> and no more of it is read.</summary>
internal sealed class HttpRefusal(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}

/// <summary>The request line and headers of one HTTP/1.x request.</summary>
internal sealed class HttpRequestHead
{
    public required string Method { get; init; }

    public required string Target { get; init; }

    /// <summary>Header values by lower-case name; a name sent twice keeps every value, in order.</summary>
    public required Dictionary<string, List<string>> Headers { get; init; }

    /// <summary>The single value of a header, null when it is absent; a header sent twice is refused.</summary>
    public string? Single(string name)
    {
        // The lookup is ordinal and the names are stored in lower case, so "Content-Length" finds
        // nothing where "content-length" does.
        if (!Headers.TryGetValue(name, out List<string>? values))
            return null;
        // Taking the first of two values could frame the body differently from another reader of
        // the same bytes.
        if (values.Count > 1)
            throw new HttpRefusal(400, $"the {name} header is sent {values.Count} times");
        return values[0];
    }

    /// <summary>
    /// The query is left out: "/ev?a=1" gives "/ev".
    /// </summary>
    public string Path => Target.IndexOf('?') is var q and >= 0 ? Target[..q] : Target;
}

/// <summary>
/// Reads one HTTP/1.x request from a connection, strictly and within bounds: a line, the header
/// block and the body each have a size limit, the body is framed by Content-Length or chunked
/// transfer coding and nothing else, and anything malformed is refused rather than guessed at.
/// </summary>
internal sealed class HttpRequestReader(Stream stream, CancellationToken deadline)
{
    public const int MaxLineBytes = 8 << 10;
    public const int MaxHeaderBytes = 32 << 10;
    public const int MaxHeaders = 100;

    private readonly byte[] _buffer = new byte[16 << 10];
    /// <summary>
    /// The unread bytes are those from _start up to _end; when the two are equal the buffer is
    /// empty.
    /// </summary>
    private int _start;
    private int _end;

    public async Task<HttpRequestHead?> ReadHeadAsync()
    {
        string? requestLine = await ReadLineAsync(MaxLineBytes, allowEndOfStream: true).ConfigureAwait(false);
        if (requestLine is null)
            return null;
        string[] parts = requestLine.Split(' ');
        // Splitting on each single space makes a doubled space a fourth, empty part, which is
        // refused. The target has to begin with '/', so "*" and full URLs are refused too.
        if (parts.Length != 3 || !IsToken(parts[0]) || parts[1].Length == 0 || parts[1][0] != '/' || parts[2] is not ("HTTP/1.1" or "HTTP/1.0"))
            throw new HttpRefusal(400, "the request line is not an HTTP/1.x request line");

        var headers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        int headerBytes = 0;
        int count = 0;
        while (true)
        {
            string line = (await ReadLineAsync(MaxLineBytes, allowEndOfStream: false).ConfigureAwait(false))!;
            if (line.Length == 0)
                break;
            // The 2 stands for the line ending that ReadLineAsync has already removed.
            headerBytes += line.Length + 2;
            if (headerBytes > MaxHeaderBytes || ++count > MaxHeaders)
                throw new HttpRefusal(431, "the headers are too large");
            if (line[0] is ' ' or '\t')
                throw new HttpRefusal(400, "a header is folded over two lines");
            int colon = line.IndexOf(':');
            // This catches a missing colon (-1) and an empty name (0). A space is no token
            // character, so "Host : x" is refused as well.
            if (colon <= 0 || !IsToken(line[..colon]))
                throw new HttpRefusal(400, "a header line has no valid name");
            string value = line[(colon + 1)..].Trim(' ', '\t');
            if (value.Any(c => c < 0x20 && c != '\t' || c == 0x7F))
                throw new HttpRefusal(400, "a header value holds a control character");
            string name = line[..colon].ToLowerInvariant();
            if (!headers.TryGetValue(name, out List<string>? values))
                headers[name] = values = new List<string>();
            values.Add(value);
        }
        return new HttpRequestHead { Method = parts[0], Target = parts[1], Headers = headers };
    }

    /// <summary>The body as its framing says, refused past <paramref name="maxBytes"/> before more is read.</summary>
    public async Task<byte[]> ReadBodyAsync(HttpRequestHead head, int maxBytes)
    {
        string? length = head.Single("content-length");
        string? coding = head.Single("transfer-encoding");
        if (length is not null && coding is not null)
            throw new HttpRefusal(400, "the request has both a Content-Length and a Transfer-Encoding");
        if (coding is not null)
        {
            if (!coding.Equals("chunked", StringComparison.OrdinalIgnoreCase))
                throw new HttpRefusal(501, $"the transfer coding '{coding}' is not supported");
            return await ReadChunkedAsync(maxBytes).ConfigureAwait(false);
        }
        if (length is null)
            throw new HttpRefusal(411, "the request has no Content-Length");
        // Digits only rules out signs, spaces and lists such as "5, 5"; at most 12 of them keeps
        // the parse below well within a long.
        if (length.Length == 0 || length.Length > 12 || !length.All(char.IsAsciiDigit))
            throw new HttpRefusal(400, "the Content-Length is not a number");
        long size = long.Parse(length, CultureInfo.InvariantCulture);
        // Checked before the array is allocated, so an announced size alone cannot claim more
        // memory than maxBytes.
        if (size > maxBytes)
            throw new HttpRefusal(413, $"the body of {size} bytes is larger than {maxBytes}");
        var body = new byte[size];
        await ReadExactlyAsync(body).ConfigureAwait(false);
        return body;
    }

    private async Task<byte[]> ReadChunkedAsync(int maxBytes)
    {
        using var body = new MemoryStream();
        while (true)
        {
            string line = (await ReadLineAsync(MaxLineBytes, allowEndOfStream: false).ConfigureAwait(false))!;
            int semicolon = line.IndexOf(';');
            // A chunk extension is dropped: "1a;x=y" leaves "1a", a chunk of 26 bytes.
            string digits = (semicolon >= 0 ? line[..semicolon] : line).TrimEnd(' ', '\t');
            // Eight hex digits reach at most 4,294,967,295, which stays positive in a long.
            if (digits.Length == 0 || digits.Length > 8 || !digits.All(char.IsAsciiHexDigit))
                throw new HttpRefusal(400, "a chunk size is not a hexadecimal number");
            long size = long.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            if (size == 0)
                break;
            if (body.Length + size > maxBytes)
                throw new HttpRefusal(413, $"the chunked body is larger than {maxBytes} bytes");
            var chunk = new byte[size];
            await ReadExactlyAsync(chunk).ConfigureAwait(false);
            body.Write(chunk);
            // The chunk's data must be followed by an empty line. With a limit of 2, leftover data
            // is refused after a few bytes instead of being read as a long line.
            if ((await ReadLineAsync(2, allowEndOfStream: false).ConfigureAwait(false))!.Length != 0)
                throw new HttpRefusal(400, "a chunk does not end where its size says");
        }
        // Trailer fields are read past and ignored, within the same bounds as the headers.
        int trailerBytes = 0;
        // Reading up to the empty line leaves the reader just past this request.
        while ((await ReadLineAsync(MaxLineBytes, allowEndOfStream: false).ConfigureAwait(false))! is { Length: > 0 } trailer)
        {
            trailerBytes += trailer.Length + 2;
            if (trailerBytes > MaxHeaderBytes)
                throw new HttpRefusal(431, "the trailer fields are too large");
        }
        return body.ToArray();
    }

    private async Task ReadExactlyAsync(byte[] target)
    {
        // Buffered bytes go first. If the target is still not full, the buffer is empty, so
        // reading straight from the stream keeps the bytes in order.
        int filled = Math.Min(target.Length, _end - _start);
        Array.Copy(_buffer, _start, target, 0, filled);
        _start += filled;
        while (filled < target.Length)
        {
            int read = await stream.ReadAsync(target.AsMemory(filled), deadline).ConfigureAwait(false);
            if (read == 0)
                throw new EndOfStreamException("the client closed the connection inside the body");
            filled += read;
        }
    }

    /// <summary>One line without its CRLF (a bare LF is taken too, a bare CR is not), as Latin-1; null at a clean end of stream when allowed.</summary>
    private async Task<string?> ReadLineAsync(int maxBytes, bool allowEndOfStream)
    {
        var line = new StringBuilder();
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = await stream.ReadAsync(_buffer, deadline).ConfigureAwait(false);
                if (_end == 0)
                {
                    // Only an end before the first byte of a line counts as clean; "GE" and then a
                    // close throws.
                    if (allowEndOfStream && line.Length == 0)
                        return null;
                    throw new EndOfStreamException("the client closed the connection inside the request");
                }
            }
            byte b = _buffer[_start++];
            if (b == '\n')
            {
                // Only one CR is taken off, so "a\r\r\n" still holds one and is refused below.
                if (line.Length > 0 && line[^1] == '\r')
                    line.Length--;
                if (line.ToString().Contains('\r'))
                    throw new HttpRefusal(400, "a line holds a bare carriage return");
                return line.ToString();
            }
            // The CR counts towards the limit but the LF does not: at 8192, a line ending in CRLF
            // may hold 8191 characters.
            if (line.Length >= maxBytes)
                throw new HttpRefusal(maxBytes == MaxLineBytes ? 431 : 400, "a line is too long");
            // Each byte becomes one character, so the line's length is also its byte count.
            line.Append((char)b);
        }
    }

    /// <summary>
    /// Accepts printable ASCII other than the space and the listed separators; an empty text is no
    /// token.
    /// </summary>
    private static bool IsToken(string text) =>
        text.Length > 0 && text.All(c => c is > ' ' and < (char)0x7F && "\"(),/:;<=>?@[\\]{}".IndexOf(c) < 0);
}
