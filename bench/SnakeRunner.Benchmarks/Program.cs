using BenchmarkDotNet.Running;
using SnakeRunner.Benchmarks;

if (args is [WindowCrowdScene.Command, ..])
    return WindowCrowdScene.Run(args);
if (args is [SoakCommand.Command, ..])
    return SoakCommand.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
