using System.Net.Sockets;
using System.Text;

namespace SnakeRunner.Analytics.Tests;

/// <summary>Reads what a server answered on a raw socket, for tests that speak HTTP by hand.</summary>
internal static class HttpAnswer
{
    /// <summary>
    /// The status code of the final answer (an interim 100 Continue may come first), or 0 when none
    /// came: read until the server closes, or until a final answer's head is complete, since a
    /// keep-alive connection stays open after it.
    /// </summary>
    public static async Task<int> ReadStatusAsync(Socket socket)
    {
        var answer = new MemoryStream();
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            int read;
            while (FinalStatus(answer) is null && (read = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token)) > 0)
                answer.Write(buffer, 0, read);
        }
        catch (SocketException)
        {
            // Reset after the answer, or instead of one.
        }
        return FinalStatus(answer) ?? 0;
    }

    /// <summary>The status of the first answer that is not 1xx and whose head has ended, once one has.</summary>
    private static int? FinalStatus(MemoryStream answer)
    {
        string text = Encoding.ASCII.GetString(answer.GetBuffer(), 0, (int)answer.Length);
        int at = 0;
        while (text.IndexOf("HTTP/1.1 ", at, StringComparison.Ordinal) is var start and >= 0 && text.IndexOf("\r\n\r\n", start, StringComparison.Ordinal) is var end and >= 0)
        {
            int status = int.Parse(text.AsSpan(start + 9, 3));
            if (status >= 200)
                return status;
            at = end + 4;
        }
        return null;
    }
}
