/*
 * Dispatches on the first argument: one equal to a command's constant runs that command, whose
 * result becomes the exit code, and anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using SnakeRunner.Benchmarks;

// The match is exact and case-sensitive. The whole array is passed on, so a command finds its own
// name at args[0] and its options after it.
if (args is [WindowCrowdScene.Command, ..])
    return WindowCrowdScene.Run(args);
if (args is [SoakCommand.Command, ..])
    return SoakCommand.Run(args);
if (args is [PilotTableCommand.Command, ..])
    return PilotTableCommand.Run(args);
if (args is [WindowGameRun.Command, ..])
    return WindowGameRun.Run(args);
if (args is [WindowMemoryRun.Command, ..])
    return WindowMemoryRun.Run(args);
if (args is [WindowHitchRun.Command, ..])
    return WindowHitchRun.Run(args);
if (args is [BareWindowRun.Command, ..])
    return BareWindowRun.Run(args);
if (args is [ProfileLoop.Command, ..])
    return ProfileLoop.Run(args);
if (args is [ReportBench.Command, ..])
    return ReportBench.Run(args);
if (args is [IngestBench.Command, ..])
    return IngestBench.Run(args);
if (args is [CollectorBench.Command, ..])
    return CollectorBench.Run(args);
if (args is [IdleCpuBench.Command, ..])
    return IdleCpuBench.Run(args);
if (args is [IdleCpuRun.Command, ..])
    return IdleCpuRun.Run(args);
if (args is [PerformanceReport.Command, ..])
    return PerformanceReport.Run(args);
// An empty command line lands here too, since the patterns above need a first element.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
