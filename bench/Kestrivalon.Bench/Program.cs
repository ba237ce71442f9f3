using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Kestrivalon.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Kestrivalon.Bench.Platform.FrameLoopBench).Assembly).Run(args);
