using BenchmarkDotNet.Running;
using SnakeRunner.Benchmarks;

if (args is [WindowCrowdScene.Command, ..])
    return WindowCrowdScene.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
