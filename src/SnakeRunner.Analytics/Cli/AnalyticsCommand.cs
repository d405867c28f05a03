/*
 * Builds the analytics command line as a System.CommandLine tree, and runs the subcommand the
 * arguments pick. Parsing comes first: option checks and the collect validator can refuse the
 * input there, so an action only sees options that passed. The collect action opens its file and
 * event store, then serves until it is told to stop. The report action turns a kept store into an
 * HTML page, and sample-report first fills a SQLite file by simulated play, then goes through the
 * same WriteReport. Actions print to the writers held by the invocation configuration and return
 * the process exit code.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using SnakeRunner.Cli;
using SnakeRunner.Collect;
using SnakeRunner.Report;
using static SnakeRunner.Cli.OptionNumbers;

namespace SnakeRunner.Analytics;

/// <summary>The analytics program's command line: the collector, the report and the sample report.</summary>
public static class AnalyticsCommand
{
    /// <summary>
    /// Applied by the collect action when --port has no value, so the option itself stays null and
    /// the validator can tell whether a port was named beside --listen.
    /// </summary>
    public const int DefaultCollectorPort = 8787;

    /// <summary>The exit code of collect when its --out or --db cannot be written, is not a regular file or is held by another collector.</summary>
    public const int RefusedOutExitCode = 2;

    /// <summary>Parses <paramref name="args"/> and runs the command; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        // A null writer leaves the configuration's own one in place, which is the console; a
        // caller that passes writers captures what the actions print through this configuration.
        var configuration = new InvocationConfiguration();
        if (output is not null)
            configuration.Output = output;
        if (error is not null)
            configuration.Error = error;
        // The collector hears the stop signals itself, so that it answers what is under way before it exits.
        configuration.ProcessTerminationTimeout = null;
        // Nothing runs yet: bad input is recorded in the result, whose action is then a
        // ParseErrorAction instead of the subcommand's own.
        ParseResult parse = Create().Parse(args);
        // A refused option is said in its own line; the whole help after it would bury that line.
        if (parse.Action is ParseErrorAction refusal)
            refusal.ShowHelp = false;
        // Blocks until the chosen action ends, the asynchronous collect included, and hands back
        // its return value as the exit code.
        return parse.Invoke(configuration);
    }

    public static RootCommand Create()
    {
        var root = new RootCommand("SnakeRunner analytics: receive the game's telemetry on this machine and write the gameplay report of what was collected.");
        root.Subcommands.Add(CollectCommand());
        root.Subcommands.Add(ReportCommand());
        root.Subcommands.Add(SampleReportCommand());
        return root;
    }

    private static Command CollectCommand()
    {
        // Port 0, which would let the system pick a free port, is below the minimum and so is
        // refused at parsing.
        Option<int?> port = WholeNumber("--port", $"Port on 127.0.0.1 and ::1 to listen on (default {DefaultCollectorPort}).", minimum: 1, maximum: 65535);
        var output = new Option<string>("--out")
        {
            Description = "File each accepted batch is appended to, one batch a line of compact JSON.",
            HelpName = "FILE",
            DefaultValueFactory = _ => "collected-events.jsonl",
        };
        output.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(output, "a file");
        var database = new Option<string?>("--db")
        {
            Description = $"SQLite file the events are kept in, one row each (default {EventDatabase.DefaultFileName} beside --out), or a PostgreSQL connection string (\"Host=...;Database=...;Username=...\") that several collectors may share.",
            HelpName = "FILE|CONNECTION",
        };
        // The check looks for characters a path may not hold, not for an existing file, and a
        // connection string given here has to pass it too.
        database.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(database, "a file");
        var listen = new Option<string?>("--listen")
        {
            Description = "Serve a network at ADDRESS:PORT instead of 127.0.0.1 and ::1 (needs --api-key-file; give --certificate or put a TLS reverse proxy in front).",
            HelpName = "ADDRESS:PORT",
        };
        var apiKeyFile = new Option<string?>("--api-key-file")
        {
            Description = $"File holding the shared key (at least {NetworkAccess.MinKeyLength} characters) every request must send in X-Api-Key; the key is never printed.",
            HelpName = "FILE",
        };
        apiKeyFile.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(apiKeyFile, "a file");
        var certificate = new Option<string?>("--certificate")
        {
            Description = "TLS certificate for --listen: a PEM file with the certificate and its private key, or a .pfx without a password.",
            HelpName = "FILE",
        };
        certificate.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(certificate, "a file");
        var collect = new Command("collect", "Receive the game's telemetry on this machine and print a line per batch; point the game at it with --telemetry-endpoint http://127.0.0.1:PORT/ev.")
        {
            port, output, database, listen, apiKeyFile, certificate,
        };
        // Runs while parsing, so a wrong mix of options ends before any file is opened. For
        // example, --certificate without --listen is refused, while --listen alone passes here and
        // reaches NetworkAccess.Create with a null key file.
        collect.Validators.Add(result =>
        {
            if (result.GetResult(listen) is not null && result.GetResult(port) is not null)
                result.AddError("--listen names its own port; leave out --port.");
            if (result.GetResult(listen) is null && (result.GetResult(apiKeyFile) is not null || result.GetResult(certificate) is not null))
                result.AddError("--api-key-file and --certificate go with --listen.");
        });
        collect.SetAction(async parse =>
        {
            // Made absolute first because the default database goes in this file's folder: --out
            // logs/a.jsonl run from /srv gives /srv/logs/a.jsonl, and the database lands in
            // /srv/logs.
            string batchFile = Path.GetFullPath(parse.GetValue(output)!);
            string? named = parse.GetValue(database);
            bool postgres = named is not null && PostgresDatabase.IsConnectionString(named);
            // A connection string must stay as typed; GetFullPath would treat it as a relative
            // path and put the working directory in front of it.
            string databaseFile = postgres ? named! : Path.GetFullPath(named ?? Path.Combine(Path.GetDirectoryName(batchFile)!, EventDatabase.DefaultFileName));
            TextWriter error = parse.InvocationConfiguration.Error;
            TextWriter printed = parse.InvocationConfiguration.Output;
            // Locals declared with using are disposed in reverse order, so the signal handlers are
            // removed before the source they cancel is disposed. Both outlive the finally block
            // below, so a signal that arrives while the store closes still finds its handler.
            using var stop = new CancellationTokenSource();
            using var signals = new CollectorSignals(stop);
            // Declared outside the try so that the finally block can close whatever was opened: if
            // the store's constructor throws, the batch file is already open and still gets
            // disposed.
            BatchLineFile? file = null;
            IEventStore? store = null;
            try
            {
                // Comes before the files are opened, so a refused network setup leaves no batch
                // file or database behind.
                NetworkAccess? network = parse.GetValue(listen) is { } address
                    ? NetworkAccess.Create(address, parse.GetValue(apiKeyFile), parse.GetValue(certificate))
                    : null;
                // Both files are checked before anything is served: a batch answered 200 and then lost is worse than no collector.
                file = new BatchLineFile(batchFile);
                if (postgres)
                {
                    var shared = new PostgresEventStore(databaseFile);
                    store = shared;
                    printed.WriteLine($"Events are kept in the {shared.Description}.");
                }
                else
                {
                    store = new SqliteEventStore(databaseFile);
                    printed.WriteLine($"Events are kept in {databaseFile}.");
                }
                // The fallback port is also what gets passed along with --listen, since the
                // validator does not let the two options appear together.
                var collector = new EventCollector(parse.GetValue(port) ?? DefaultCollectorPort, file, printed, store) { Network = network };
                await collector.RunAsync(stop.Token);
                // Received stays null when the run ended without a signal, and then no closing
                // line is printed.
                if (signals.Received is { } signal)
                    printed.WriteLine($"Stopped by {signal}; every batch under way was answered.");
                return 0;
            }
            catch (CollectorRefusal e)
            {
                // A refusal gives exit code 2 and an I/O failure gives 1, so a calling script can
                // tell them apart; both print only the message, without a stack trace.
                error.WriteLine(e.Message);
                return RefusedOutExitCode;
            }
            catch (IOException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            finally
            {
                // Either may still be null if an earlier step threw, hence the conditional calls.
                store?.Dispose();
                file?.Dispose();
            }
        });
        return collect;
    }

    private static Command ReportCommand()
    {
        // Required, so parsing fails without it and the action can take the value as not null.
        var database = new Option<string>("--db")
        {
            Description = "SQLite file written by collect, or the PostgreSQL connection string it was given.",
            HelpName = "FILE|CONNECTION",
            Required = true,
        };
        database.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(database, "a file");
        Option<string> output = ReportFile();
        var report = new Command("report", "Write the gameplay report of the events collect has kept: one HTML page with its charts inline.")
        {
            database, output,
        };
        report.SetAction(parse =>
        {
            string named = parse.GetValue(database)!;
            string databaseFile = PostgresDatabase.IsConnectionString(named) ? named : Path.GetFullPath(named);
            return WriteReport(databaseFile, Path.GetFullPath(parse.GetValue(output)!), parse.InvocationConfiguration);
        });
        return report;
    }

    private static Command SampleReportCommand()
    {
        Option<int?> players = WholeNumber("--players", "Number of sample players, each an installation of its own (default 6).", minimum: 1);
        Option<int?> levels = WholeNumber("--levels", "Levels each player plays to their end (default 4).", minimum: 1);
        // The bounds span the whole int range, so zero and negative seeds are accepted, unlike the
        // two counts above, which start at 1.
        Option<int?> seed = WholeNumber("--seed", "Seed of the first player; the others take the next ones (default 1).", minimum: int.MinValue, maximum: int.MaxValue);
        var database = new Option<string?>("--db")
        {
            Description = "New SQLite file to collect into (default sample-events.db beside --out, replaced at each run).",
            HelpName = "FILE",
        };
        database.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(database, "a file");
        Option<string> output = ReportFile();
        var sample = new Command("sample-report", "Let the pilot play seeded levels headless for a few sample players against a collector on this machine, then write the report of what it collected.")
        {
            players, levels, seed, database, output,
        };
        sample.SetAction(parse =>
        {
            // The absolute path gives a folder even for a bare file name; the default database and
            // the sample players' folder are both placed in it.
            string htmlFile = Path.GetFullPath(parse.GetValue(output)!);
            string folder = Path.GetDirectoryName(htmlFile)!;
            string? named = parse.GetValue(database);
            string databaseFile = Path.GetFullPath(named ?? Path.Combine(folder, "sample-events.db"));
            TextWriter error = parse.InvocationConfiguration.Error;
            try
            {
                // Checked before the old sample file is deleted and the levels are played, so a
                // page that is refused costs neither.
                AnalyticsReport.CheckPage(htmlFile);
            }
            catch (ReportRefusal e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            // Only the sample's own file is replaced: a store named on the command line may hold real events.
            if (named is not null && File.Exists(databaseFile))
            {
                // Must stay ahead of the deletion loop below, which does not itself distinguish a
                // named file from the default one.
                error.WriteLine($"'{databaseFile}' exists; sample-report collects into a new file only.");
                return 1;
            }
            try
            {
                // Has to precede the deletions: File.Delete ignores a missing file but throws when
                // the folder is missing.
                Directory.CreateDirectory(folder);
                // SQLite keeps its write-ahead log and shared-memory index in the -wal and -shm
                // files; left from an earlier run, they would not belong to the new database.
                foreach (string file in new[] { databaseFile, databaseFile + "-wal", databaseFile + "-shm" })
                    File.Delete(file);
                // With no options this plays 6 players for 4 levels each, starting from seed 1.
                SampleData.Play(databaseFile, Path.Combine(folder, "sample-players"), parse.GetValue(players) ?? 6, parse.GetValue(levels) ?? 4,
                    parse.GetValue(seed) ?? 1, parse.InvocationConfiguration.Output);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or CollectorRefusal)
            {
                // Returns before WriteReport, so no report is made from a half-filled database.
                error.WriteLine($"The sample players could not play: {e.Message}");
                return 1;
            }
            return WriteReport(databaseFile, htmlFile, parse.InvocationConfiguration);
        });
        return sample;
    }

    private static Option<string> ReportFile()
    {
        // Builds a new option on each call, so report and sample-report each own theirs; the
        // relative default is resolved against the working directory by their actions.
        var output = new Option<string>("--out")
        {
            Description = "HTML file the report is written to.",
            HelpName = "FILE",
            DefaultValueFactory = _ => "report.html",
        };
        output.AcceptLegalFilePathsOnly();
        OptionPaths.RefuseEmpty(output, "a file");
        return output;
    }

    private static int WriteReport(string databaseFile, string htmlFile, InvocationConfiguration console)
    {
        try
        {
            // A ReportRefusal is printed as it stands, while the listed file and database errors
            // get a prefix naming the source; both end in exit code 1, and other exceptions pass
            // through.
            AnalyticsReport.Write(databaseFile, htmlFile);
        }
        catch (ReportRefusal e)
        {
            console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidDataException or Npgsql.NpgsqlException)
        {
            // A connection string can carry a password, so the source is named through Describe
            // rather than by the raw string; a file path is quoted as it is.
            string source = PostgresDatabase.IsConnectionString(databaseFile) ? $"the {PostgresDatabase.Describe(databaseFile)}" : $"'{databaseFile}'";
            console.Error.WriteLine($"Cannot write the report of {source}: {e.Message}");
            return 1;
        }
        console.Output.WriteLine($"Report written to {htmlFile}");
        return 0;
    }
}
