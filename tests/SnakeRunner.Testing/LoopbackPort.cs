using System.Net;
using System.Net.Sockets;

namespace SnakeRunner.Testing;

/// <summary>Ports for servers and clients a test or a benchmark starts on this machine.</summary>
public static class LoopbackPort
{
    /// <summary>A port free on both 127.0.0.1 and ::1 right now.</summary>
    public static int Free()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            try
            {
                var six = new TcpListener(IPAddress.IPv6Loopback, port);
                six.Start();
                six.Stop();
                return port;
            }
            catch (SocketException) when (attempt < 20)
            {
                // Taken on ::1 only; try another.
            }
            catch (SocketException)
            {
                // No IPv6 here at all: the IPv4 port is all there is.
                return port;
            }
            finally
            {
                probe.Stop();
            }
        }
    }
}
