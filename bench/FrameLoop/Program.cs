using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(FrameCallBenchmark).Assembly).Run(args);
