using System.Net.Sockets;
using System.Text;

namespace SnakeRunner.Analytics.Tests;

/// <summary>Reads what a server answered on a raw socket, for tests that speak HTTP by hand.</summary>
internal static class HttpAnswer
{
    /// <summary>The status code of the final answer (an interim 100 Continue may come first), or 0 when none came.</summary>
    public static async Task<int> ReadStatusAsync(Socket socket)
    {
        var answer = new MemoryStream();
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token)) > 0)
                answer.Write(buffer, 0, read);
        }
        catch (SocketException)
        {
            // Reset after the answer, or instead of one.
        }
        string? status = Encoding.ASCII.GetString(answer.ToArray()).Split("\r\n").LastOrDefault(l => l.StartsWith("HTTP/1.1 ", StringComparison.Ordinal));
        return status is null ? 0 : int.Parse(status.AsSpan(9, 3));
    }
}
