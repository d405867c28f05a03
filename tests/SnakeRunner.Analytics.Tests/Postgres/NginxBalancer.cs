using System.Diagnostics;
using System.Net.Sockets;

namespace SnakeRunner.Analytics.Tests.Postgres;

/// <summary>
/// nginx from the system's package as the load balancer in front of several collectors, on a port
/// of its own with its files in the test's folder. It adds the collectors' key, as a reverse proxy
/// in front of them would, and sends a request a collector failed on to the next one: the
/// collectors keep a repeat once, so a batch that reaches two of them is still kept once.
/// </summary>
internal sealed class NginxBalancer : IDisposable
{
    private readonly ServerProcess _server;

    public NginxBalancer(string folder, string apiKey, IEnumerable<int> collectorPorts)
    {
        string nginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed: apt-get install nginx, as .ci/run does.");
        Directory.CreateDirectory(folder);
        Port = LoopbackPort.Free();
        string servers = string.Join("\n", collectorPorts.Select(p => $"        server 127.0.0.1:{p} max_fails=1 fail_timeout=60s;"));
        string config = Path.Combine(folder, "nginx.conf");
        File.WriteAllText(config, $$"""
            daemon off;
            master_process on;
            worker_processes 2;
            {{(ServerProcess.IsRoot ? "user root root;" : "")}}
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events { worker_connections 1024; }
            http {
                access_log off;
                client_body_temp_path {{folder}}/body;
                proxy_temp_path {{folder}}/proxy;
                fastcgi_temp_path {{folder}}/fastcgi;
                uwsgi_temp_path {{folder}}/uwsgi;
                scgi_temp_path {{folder}}/scgi;
                client_max_body_size 2m;
                client_body_buffer_size 2m;
                upstream collectors {
            {{servers}}
                    keepalive 32;
                }
                server {
                    listen 127.0.0.1:{{Port}};
                    location / {
                        proxy_pass http://collectors;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_set_header X-Api-Key "{{apiKey}}";
                        proxy_next_upstream error timeout non_idempotent;
                        proxy_connect_timeout 2s;
                        proxy_read_timeout 30s;
                    }
                }
            }
            """);
        _server = ServerProcess.Start(nginx, ["-p", folder, "-c", config, "-e", Path.Combine(folder, "error.log")]);
        var clock = Stopwatch.StartNew();
        while (!Listening())
        {
            if (_server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(30))
                throw new InvalidOperationException("nginx did not start: " + _server.Output + ReadLog(folder));
            Thread.Sleep(50);
        }
    }

    public int Port { get; }

    public Uri Endpoint => new($"http://127.0.0.1:{Port}/ev");

    private bool Listening()
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect("127.0.0.1", Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string ReadLog(string folder) => File.Exists(Path.Combine(folder, "error.log")) ? File.ReadAllText(Path.Combine(folder, "error.log")) : "";

    public void Dispose()
    {
        _server.Stop(quit: true);
        _server.Dispose();
    }
}
