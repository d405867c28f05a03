using System.Globalization;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// How well the two pilots play the difficulty curve: each plays every level from 1 up, once per
/// seed, headless, in one run per seed from a fresh data folder as a player would meet them (a lost
/// level is left for the next one rather than replayed), and the command prints, per level band and per
/// pilot, the share of levels ending each way (on the platform, used up on the finale, used up on a
/// runner wall, broken by a block), the share reaching the finale, the median level time (from the
/// press that starts the run to its end panel) and the median multiplier of the wins.
/// Run: <c>dotnet run -c Release --project bench/SnakeRunner.Benchmarks -- pilot [--seeds 50] [--levels 10] [--pilot both|builtin|human] [--each]</c>
/// </summary>
public static class PilotTableCommand
{
    public const string Command = "pilot";
    private const float Frame = 1f / 30f;

    /// <summary>No level of the curve lasts this long; one that does is counted as not ended.</summary>
    private const int MostFrames = 30 * 300;

    private static readonly string[] Pilots = ["builtin", "human"];

    private readonly record struct Level(string Pilot, int Seed, int Number, LevelEnd End, float Seconds, int Multiplier, int MostMembers)
    {
        public bool Won => End is LevelEnd.Platform or LevelEnd.Finale or LevelEnd.RunnerWall;

        public bool ReachedFinale => End is LevelEnd.Platform or LevelEnd.Finale;
    }

    /// <param name="error">Where a refused command line is explained, in one line; the console's error stream by default.</param>
    public static int Run(string[] args, TextWriter? error = null)
    {
        int seeds, levels;
        string[] pilots;
        try
        {
            seeds = CommandOption.Int(args, "--seeds", 50);
            levels = CommandOption.Int(args, "--levels", 10);
            pilots = PilotsOf(args);
        }
        catch (ArgumentException e)
        {
            (error ?? Console.Error).WriteLine("pilot: " + e.Message);
            return SoakCommand.Refused;
        }
        var played = new List<Level>();
        foreach (string pilot in pilots)
        {
            for (int seed = 1; seed <= seeds; seed++)
                played.AddRange(Play(pilot, seed, levels));
        }
        if (args.Contains("--each"))
        {
            foreach (Level l in played)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{l.Pilot} seed {l.Seed} level {l.Number}: {l.End.EventName()} after {l.Seconds:0.0} s, ×{l.Multiplier}, at most {l.MostMembers} members"));
        }
        LevelDesign design = LevelDesign.Parse(File.ReadAllText(Path.Combine(RuntimeOptions.DefaultContentDirectory(), LevelDesign.FileName)));
        Console.WriteLine("| pilot | levels | played | platform | finale | runner wall | block | reached the finale | platform of finales | median level time | median multiplier (wins) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (string pilot in pilots)
        {
            List<(int From, int To)> bands = Bands(design, levels).ToList();
            foreach ((int from, int to) in bands)
                Row(pilot, $"{from}-{to}", played.Where(l => l.Pilot == pilot && l.Number >= from && l.Number <= to).ToList());
            // One band is already the whole run.
            if (bands.Count > 1)
                Row(pilot, $"1-{levels}", played.Where(l => l.Pilot == pilot).ToList());
        }
        return 0;
    }

    private static string[] PilotsOf(string[] args)
    {
        int at = Array.IndexOf(args, "--pilot");
        if (at < 0)
            return Pilots;
        string? name = at + 1 < args.Length ? args[at + 1] : null;
        return name switch
        {
            "both" => Pilots,
            "builtin" or "human" => [name],
            _ => throw new ArgumentException("--pilot needs both, builtin or human."),
        };
    }

    /// <summary>The levels 1 to <paramref name="levels"/> cut where the design's bands start.</summary>
    private static IEnumerable<(int From, int To)> Bands(LevelDesign design, int levels)
    {
        int[] starts = design.levelBands.Select(b => b.fromLevel).Where(f => f <= levels).ToArray();
        for (int i = 0; i < starts.Length; i++)
            yield return (starts[i], i + 1 < starts.Length ? starts[i + 1] - 1 : levels);
    }

    private static void Row(string pilot, string levels, List<Level> rows)
    {
        if (rows.Count == 0)
            return;
        string Share(Func<Level, bool> which) => string.Create(CultureInfo.InvariantCulture, $"{100.0 * rows.Count(which) / rows.Count:0} %");
        int finales = rows.Count(l => l.ReachedFinale);
        string platformOfFinales = finales == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * rows.Count(l => l.End == LevelEnd.Platform) / finales:0} %");
        float time = Median(rows.Select(l => l.Seconds).Order().ToList());
        float multiplier = Median(rows.Where(l => l.Won).Select(l => (float)l.Multiplier).Order().ToList());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {pilot} | {levels} | {rows.Count} | {Share(l => l.End == LevelEnd.Platform)} | {Share(l => l.End == LevelEnd.Finale)} | {Share(l => l.End == LevelEnd.RunnerWall)} | {Share(l => l.End == LevelEnd.Block)} | {Share(l => l.ReachedFinale)} | {platformOfFinales} | {time:0.0} s | ×{multiplier:0} |"));
    }

    /// <summary>Levels 1 to <paramref name="levels"/> of one seed, each ended once: after a loss the pilot's replay lays out the next level.</summary>
    private static List<Level> Play(string pilot, int seed, int levels)
    {
        string data = Path.Combine(Path.GetTempPath(), "snakerunner-pilot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var runtime = new Runtime(new RuntimeOptions { Seed = seed, DataDirectory = data, Log = Log.Silent() });
        runtime.Application.IsNetworkReachable = false;
        GameScene.Register(runtime, autoplay: true, human: pilot == "human" ? new HumanLimits(seed) : null);
        runtime.Scenes.LoadScene(GameScene.Name);
        var results = new List<Level>();
        try
        {
            runtime.Step(Frame);
            var crowd = runtime.FindObjectOfType<CrowdRealSnake>()!;
            GameUi ui = runtime.FindObjectOfType<GameUi>()!;
            GameManager game = GameManager.Of(runtime)!;
            float started = -1f;
            bool ended = false;
            int most = 0, frames = 0;
            for (int frame = 0; frame < MostFrames * levels && results.Count < levels; frame++)
            {
                runtime.Step(Frame);
                most = Math.Max(most, crowd.crowdMembers.Count);
                bool win = ui.uiWin!.SceneObject.ActiveSelf, lose = ui.uiLose!.SceneObject.ActiveSelf;
                if (!win && !lose)
                {
                    ended = false;
                    if (started < 0f && crowd.pathFollower.move)
                        started = runtime.Time.GameTime;
                    if (++frames > MostFrames)
                        break;
                    continue;
                }
                if (ended)
                    continue;
                ended = true;
                results.Add(new Level(pilot, seed, game.Level, game.LastEnd, started < 0f ? 0f : runtime.Time.GameTime - started, win ? game.LastWin.Multiplier : 0, most));
                if (lose)
                {
                    game.Level = Saturating.Add(game.Level, 1);
                    game.Score = 0;
                }
                started = -1f;
                most = frames = 0;
            }
            if (results.Count < levels)
                results.Add(new Level(pilot, seed, game.Level, LevelEnd.Abandoned, MostFrames * Frame, 0, most));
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

    /// <summary>
    /// Needs ascending input: five values give index 2, four give the mean of indices 1 and 2, none
    /// gives 0.
    /// </summary>
    private static float Median(List<float> sorted) =>
        sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
}
