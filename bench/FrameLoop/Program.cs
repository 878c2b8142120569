using BenchmarkDotNet.Running;

// "--allocations" prints bytes per frame step of each world; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--allocations") return FrameAllocations.Run();
BenchmarkSwitcher.FromAssembly(typeof(FrameCallBenchmark).Assembly).Run(args);
return 0;
