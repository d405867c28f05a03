using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// How well the built-in pilot plays: it plays a few levels from each of a range of seeds headless,
/// and the command prints the win rate, the median and shortest level time (from the press that
/// starts a run to its end panel) and the median highest multiplier of the wins.
/// Run: <c>dotnet run -c Release --project bench/SnakeRunner.Benchmarks -- pilot [--seeds 50] [--levels 3] [--each]</c>
/// </summary>
public static class PilotTableCommand
{
    public const string Command = "pilot";
    private const float Frame = 1f / 30f;

    private readonly record struct Level(int Seed, int Number, bool Won, float Seconds, int Multiplier, bool UsedUp, int MostMembers);

    /// <param name="error">Where a refused command line is explained, in one line; the console's error stream by default.</param>
    public static int Run(string[] args, TextWriter? error = null)
    {
        int seeds, levels;
        try
        {
            seeds = CommandOption.Int(args, "--seeds", 50);
            levels = CommandOption.Int(args, "--levels", 3);
        }
        catch (ArgumentException e)
        {
            (error ?? Console.Error).WriteLine("pilot: " + e.Message);
            return SoakCommand.Refused;
        }
        bool each = args.Contains("--each");
        var played = new List<Level>();
        for (int seed = 1; seed <= seeds; seed++)
            played.AddRange(Play(seed, levels));
        if (each)
        {
            foreach (Level l in played)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"seed {l.Seed} level {l.Number}: {(l.Won ? "won" : "lost")} after {l.Seconds:0.0} s, ×{l.Multiplier}{(l.UsedUp ? ", crowd used up" : "")}, at most {l.MostMembers} members"));
        }
        var wins = played.Where(p => p.Won).ToList();
        var times = played.Select(p => p.Seconds).Order().ToList();
        Console.WriteLine("| seeds | levels | won | win rate | median level time | shortest level time | median highest multiplier (wins) | wins with the crowd used up |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| 1-{seeds} | {played.Count} | {wins.Count} | {100.0 * wins.Count / Math.Max(1, played.Count):0.0} % | {Median(times):0.0} s | {times.FirstOrDefault():0.0} s | ×{Median(wins.Select(w => (float)w.Multiplier).Order().ToList()):0} | {wins.Count(w => w.UsedUp)} |"));
        return 0;
    }

    private static List<Level> Play(int seed, int levels)
    {
        string data = Path.Combine(Path.GetTempPath(), "snakerunner-pilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = data, Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true);
        runtime.Scenes.LoadScene(GameScene.Name);
        var results = new List<Level>();
        try
        {
            runtime.Step(Frame);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;
            float started = -1f;
            bool ended = false;
            int most = 0;
            for (int frame = 0; frame < 40_000 && results.Count < levels; frame++)
            {
                runtime.Step(Frame);
                most = Math.Max(most, crowd.crowdMembers.Count);
                bool win = ui.uiWin!.SceneObject.ActiveSelf, lose = ui.uiLose!.SceneObject.ActiveSelf;
                if (!win && !lose)
                {
                    ended = false;
                    if (started < 0f && crowd.pathFollower.move)
                        started = runtime.Time.GameTime;
                    continue;
                }
                if (ended)
                    continue;
                ended = true;
                GameManager game = GameManager.Of(runtime)!;
                WinTally tally = game.LastWin;
                results.Add(new Level(seed, game.Level, win, started < 0f ? 0f : runtime.Time.GameTime - started,
                    win ? tally.Multiplier : 0, win && tally.CrowdUsedUp, most));
                started = -1f;
                most = 0;
            }
        }
        finally
        {
            runtime.NotifyQuit();
            foreach (SceneObject root in runtime.AllRootObjects().ToArray())
                runtime.DestroyImmediate(root);
            Directory.Delete(data, recursive: true);
        }
        return results;
    }

    private static float Median(List<float> sorted) =>
        sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
}
