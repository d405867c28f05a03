using System.Net;
using System.Text;

namespace KPL.GameEventProto;

/// <summary>
/// A request body that is written only when the transfer needs it, on the transfer's own thread, as
/// UTF-8 without a byte-order mark.
/// </summary>
internal sealed class DeferredTextContent(Func<string> text) : HttpContent
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private byte[]? _bytes;

    private byte[] Bytes => _bytes ??= Utf8.GetBytes(text());

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(Bytes).AsTask();

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken) =>
        stream.WriteAsync(Bytes, cancellationToken).AsTask();

    protected override bool TryComputeLength(out long length)
    {
        length = Bytes.Length;
        return true;
    }
}
