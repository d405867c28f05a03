using System.Diagnostics;

namespace SnakeRunner.Testing;

/// <summary>
/// A PostgreSQL server of the system's package, made for the tests in a temporary folder on a port
/// of its own (initdb, then postgres on 127.0.0.1), as the postgres user when run as root, since
/// PostgreSQL refuses to run as root. Each test takes a database of its own from it.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private const string User = "postgres";

    private readonly string _folder;
    private readonly string _bin;
    private readonly ServerProcess _server;
    private int _databases;

    public PostgresServer()
    {
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb): apt-get install postgresql, as .ci/run does.");
        // Under /tmp itself rather than the tests' folder: the postgres user must reach it.
        _folder = Path.Combine(Path.GetTempPath(), "snakerunner-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string data = Path.Combine(_folder, "data");
        ServerProcess.GiveTo(_folder, User);
        (int exit, string output) = ServerProcess.Run(Path.Combine(_bin, "initdb"),
            ["-D", data, "-U", User, "--auth=trust", "-E", "UTF8", "--locale=C", "--no-sync"], User);
        if (exit != 0)
            throw new InvalidOperationException($"initdb failed ({exit}): {output}");
        Port = LoopbackPort.Free();
        _server = ServerProcess.Start(Path.Combine(_bin, "postgres"),
            ["-D", data, "-p", Port.ToString(), "-k", _folder, "-c", "listen_addresses=127.0.0.1", "-c", "max_connections=200"], User);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_server.HasExited)
                throw new InvalidOperationException("postgres ended at start: " + _server.Output);
            if (ServerProcess.Run(Path.Combine(_bin, "pg_isready"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-q"]).Exit == 0)
                break;
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new InvalidOperationException("postgres did not get ready within 60 s: " + _server.Output);
            Thread.Sleep(100);
        }
    }

    public int Port { get; }

    /// <summary>The connection string of a database with nothing in it yet.</summary>
    public string NewDatabase()
    {
        string name = $"events_{Interlocked.Increment(ref _databases)}";
        (int exit, string output) = ServerProcess.Run(Path.Combine(_bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", User, name]);
        Assert.True(exit == 0, $"createdb failed: {output}");
        return ConnectionString(name);
    }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username={User};Database={database};Pooling=true";

    /// <summary>Runs SQL in a database with psql and returns its unaligned output.</summary>
    public string Psql(string database, string sql)
    {
        (int exit, string output) = ServerProcess.Run(Path.Combine(_bin, "psql"), ["-h", "127.0.0.1", "-p", Port.ToString(), "-U", User, "-d", database, "-At", "-v", "ON_ERROR_STOP=1", "-c", sql]);
        Assert.True(exit == 0, $"psql failed: {output}");
        return output.Trim();
    }

    private static string? FindBin() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
                .FirstOrDefault()
            : null;

    public void Dispose()
    {
        _server.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is no reason to fail the tests; the temporary folder is cleared in time.
        }
    }
}
