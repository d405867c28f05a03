using System.CommandLine;

namespace SnakeRunner.Cli;

/// <summary>
/// The commands that left the game for the analytics program: each still answers, in one line that
/// names where it went, so a script or a habit that calls it here learns the new command at once.
/// </summary>
public static class MovedCommand
{
    /// <summary>The exit code of a moved command, the one a wrong use of the command line gets.</summary>
    public const int ExitCode = 2;

    public static readonly string[] Names = ["collect", "report", "sample-report"];

    public static string Line(string name) =>
        $"'{name}' moved to the analytics program: dotnet run --project src/SnakeRunner.Analytics -- {name}";

    public static Command Create(string name)
    {
        var command = new Command(name, $"Moved to the analytics program: dotnet run --project src/SnakeRunner.Analytics -- {name}")
        {
            // Whatever options the old command took are welcome: the answer is the same.
            TreatUnmatchedTokensAsErrors = false,
        };
        command.SetAction(parse =>
        {
            parse.InvocationConfiguration.Error.WriteLine(Line(name));
            return ExitCode;
        });
        return command;
    }
}
