using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace SnakeRunner.Collect;

/// <summary>
/// POST /ev once the request passed its checks: the body is read as it arrives, never more than the
/// cap (after gzip, the decompressed bytes count), within the read time-out; a batch that parses is
/// handed to the sink and answered 200 once the sink kept it, 400 when it refused it, 503 when the
/// store cannot take it now and 500 when keeping it failed.
/// </summary>
internal sealed class BatchEndpoint(IBatchSink sink, TextWriter output, TimeSpan readTimeout)
{
    /// <summary>The line printed when a request fails in a way no check foresaw; the client hears 500 and the collector serves on.</summary>
    public const string FailedLine = "A request failed";

    public async Task HandleAsync(HttpContext context)
    {
        try
        {
            await ServeAsync(context);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            TerminalText.Print(output, $"{FailedLine}: {e.GetType().Name}: {TerminalText.Escape(e.Message)}");
            if (!context.Response.HasStarted)
                await Answer.WriteAsync(context, 500, "the request failed");
        }
    }

    private async Task ServeAsync(HttpContext context)
    {
        byte[]? body = await ReadBodyAsync(context);
        if (body is null)
            return;
        var origin = new BatchOrigin(context.Request.Headers["X-Device-Type"].FirstOrDefault(), context.Request.Headers["X-App-Version"].FirstOrDefault(),
            context.Request.Headers.UserAgent.FirstOrDefault());
        if (CollectedBatch.TryParse(body, origin, out string? problem) is not { } batch)
        {
            await Answer.WriteAsync(context, 400, problem!);
            return;
        }
        int status;
        string reason = "OK";
        try
        {
            // Keeping the batch is not cut short when the client goes: once read, it is kept or refused.
            await sink.AcceptAsync(batch, CancellationToken.None);
            status = 200;
        }
        catch (BatchRefusedException e)
        {
            (status, reason) = (400, e.Message);
        }
        catch (StoreUnavailableException e)
        {
            TerminalText.Print(output, $"A batch was answered 503, so it is sent again: {TerminalText.Escape(e.Message)}.");
            (status, reason) = (503, e.Message);
        }
        catch (Exception e)
        {
            TerminalText.Print(output, $"A batch could not be kept ({e.GetType().Name}: {TerminalText.Escape(e.Message)}); answered 500, so it is sent again.");
            (status, reason) = (500, "the batch could not be kept");
        }
        await Answer.WriteAsync(context, status, reason);
    }

    /// <summary>The body, or null when it was answered already (too large, too slow, cut off).</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(readTimeout);
        var buffer = new ArrayBufferWriter<byte>(4096);
        try
        {
            Stream stream = context.Request.Body;
            while (true)
            {
                Memory<byte> room = buffer.GetMemory(16 << 10);
                int read = await stream.ReadAsync(room, deadline.Token);
                if (read == 0)
                    return buffer.WrittenSpan.ToArray();
                buffer.Advance(read);
                if (buffer.WrittenCount > EventCollector.MaxBatchBytes)
                {
                    await Answer.WriteAsync(context, 413, $"the body is larger than {EventCollector.MaxBatchBytes} bytes");
                    return null;
                }
            }
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own limits and framing: too large, too slow, malformed chunks.
            await TryAnswerAsync(context, e.StatusCode, e.Message);
        }
        catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
        {
            await TryAnswerAsync(context, 408, "the request took too long");
        }
        catch (InvalidDataException e)
        {
            await TryAnswerAsync(context, 400, "the gzip body is damaged: " + e.Message);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The client went away inside its body: nothing to answer.
            context.Abort();
        }
        return null;
    }

    private static async Task TryAnswerAsync(HttpContext context, int status, string reason)
    {
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested)
        {
            context.Abort();
            return;
        }
        await Answer.WriteAsync(context, status, reason);
    }
}
