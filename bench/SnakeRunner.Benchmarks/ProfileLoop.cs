using System.Diagnostics;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Runs one benchmark body in a plain loop for a while, so a sampling profiler (perf with
/// DOTNET_PerfMapEnabled=1, or dotnet-trace) sees nothing but the frames it is asked about.
/// Run: <c>dotnet SnakeRunner.Benchmarks.dll profile game-frame|placement|bare [members] [seconds]</c>
/// </summary>
public static class ProfileLoop
{
    public const string Command = "profile";

    public static int Run(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "game-frame";
        int members = args.Length > 2 ? int.Parse(args[2]) : 200;
        double seconds = args.Length > 3 ? double.Parse(args[3]) : 20;
        Action body;
        if (what == "game-frame")
        {
            var game = new GameFrameBenchmarks { Members = members };
            game.Setup();
            body = game.GameFrame;
        }
        else
        {
            var crowd = new CrowdBenchmarks { Members = members };
            crowd.Setup();
            body = what == "bare" ? crowd.BarePlacementArithmetic : crowd.FollowLeader;
        }
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (int i = 0; i < 100; i++)
                body();
            frames += 100;
        }
        Console.WriteLine($"{what} with {members} members: {frames} frames, {clock.Elapsed.TotalMilliseconds * 1000 / frames:0.00} us each");
        return 0;
    }
}
