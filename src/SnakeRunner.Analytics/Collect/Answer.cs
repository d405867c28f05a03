using Microsoft.AspNetCore.Http;

namespace SnakeRunner.Collect;

/// <summary>The collector's answers: the status, and for a refusal its reason as one plain line.</summary>
internal static class Answer
{
    public static Task WriteAsync(HttpContext context, int status, string reason)
    {
        HttpResponse response = context.Response;
        response.StatusCode = status;
        if (status == StatusCodes.Status200OK)
        {
            response.ContentLength = 0;
            return Task.CompletedTask;
        }
        if (status == StatusCodes.Status503ServiceUnavailable)
            response.Headers.RetryAfter = "2";
        // A refused request may leave body bytes unread; closing is cheaper than reading them off.
        if (status != StatusCodes.Status500InternalServerError && status != StatusCodes.Status503ServiceUnavailable)
            response.Headers.Connection = "close";
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(TerminalText.Escape(reason) + "\n");
    }
}
