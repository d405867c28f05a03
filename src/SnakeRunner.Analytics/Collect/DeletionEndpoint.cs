using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace SnakeRunner.Collect;

/// <summary>
/// POST /ev/delete once the request passed its checks: a body {"installation_id":"…"} naming one id
/// of the game's form has every event of that installation deleted from the store and the batch
/// file and is answered 200 once both are cleared, also when nothing was kept for it, so the game
/// stops asking; when either cannot be cleared it is answered 503 and the game asks again later.
/// Only the numbers of events and lines are printed: the id itself is never written anywhere.
/// </summary>
internal sealed class DeletionEndpoint(CollectorSink? sink, TextWriter output)
{
    /// <summary>Far larger than the one member a request holds.</summary>
    public const int MaxBodyBytes = 1024;

    public async Task HandleAsync(HttpContext context)
    {
        if (sink is null)
        {
            // Batches handed to a sink of the caller's own are kept where this collector cannot reach them: the game asks again later.
            await Answer.WriteAsync(context, 503, "this collector keeps no events it could delete");
            return;
        }
        byte[]? body;
        try
        {
            body = await ReadBodyAsync(context);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own limits and framing: too slow, malformed chunks.
            await Answer.WriteAsync(context, e.StatusCode, e.Message);
            return;
        }
        catch (InvalidDataException e)
        {
            await Answer.WriteAsync(context, 400, "the gzip body is damaged: " + e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // The client went away inside its body: nothing to answer, and nothing was deleted.
            context.Abort();
            return;
        }
        if (body is null)
        {
            await Answer.WriteAsync(context, 413, $"a deletion request is at most {MaxBodyBytes} bytes");
            return;
        }
        if (InstallationOf(body) is not { } id)
        {
            await Answer.WriteAsync(context, 400, "the body must be {\"installation_id\":\"<the installation's id>\"}");
            return;
        }
        Erased erased;
        try
        {
            // Once asked, the deletion runs to its end even when the client goes.
            erased = await sink.EraseAsync(id);
        }
        catch (StoreUnavailableException e)
        {
            TerminalText.Print(output, $"A player's deletion request was answered 503, so the game asks again: {e.Message}.");
            await Answer.WriteAsync(context, 503, e.Message);
            return;
        }
        TerminalText.Print(output, $"A player's deletion request removed {erased.Events} events; of the batch file's lines {erased.LinesRemoved} went and {erased.LinesRewritten} were written anew without them.");
        await Answer.WriteAsync(context, 200, "OK");
    }

    private static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[512];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBodyBytes)
                return null;
        }
        return buffer.ToArray();
    }

    /// <summary>The id the request names, when the body is an object whose installation_id has the game's 8-4-4-4-12 lower-case form.</summary>
    internal static string? InstallationOf(byte[] body)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("installation_id", out JsonElement member)
                || member.ValueKind != JsonValueKind.String)
                return null;
            string id = member.GetString()!;
            return Guid.TryParseExact(id, "D", out _) && id == id.ToLowerInvariant() ? id : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
