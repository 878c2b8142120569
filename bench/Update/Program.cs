using BenchmarkDotNet.Running;

// "--peak launcher|curl" runs one pass in this process and prints its peak memory; anything else goes to BenchmarkDotNet.
if (args is ["--peak", var which])
{
    UpdateBenchmark.Peak(which);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(UpdateBenchmark).Assembly).Run(args);
