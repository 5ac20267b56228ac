using Amazons.Bench;
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "level-timing")
    return LevelTiming.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "selfplay")
    return SelfPlayReport.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "gauntlet")
    return Gauntlet.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "analysis")
    return AnalysisReport.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "marks")
    return MarkNoise.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "engine-budget")
    return EngineBudget.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "engine-probe")
    return EngineProbe.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "engine-scaling")
    return EngineScaling.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "library")
    return LibraryReport.RunListing(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "puzzles")
    return LibraryReport.RunPuzzles(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "tune")
    return Tuning.Run(args.Skip(1).ToArray());
if (args.Length > 0 && args[0] == "server-load")
    return ServerLoad.Run(args.Skip(1).ToArray());
BenchmarkSwitcher.FromAssembly(typeof(SearchBenchmarks).Assembly).Run(args);
return 0;
