namespace SnakeRunner.Game.Paths;

/// <summary>
/// The level design file holds something no level can be played with; the message is one line
/// naming the file and the problem, fit to show the designer as it is.
/// </summary>
public sealed class LevelDesignRefusedException : Exception
{
    public LevelDesignRefusedException(string file, string problem)
        : base($"Level design '{file}' is refused: {OneLine(problem)}.")
    {
        File = file;
        Problem = OneLine(problem);
    }

    public string File { get; }

    public string Problem { get; }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)).TrimEnd('.');
}
