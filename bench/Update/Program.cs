using BenchmarkDotNet.Running;

// "--peak launcher|curl" runs one pass in this process and prints its peak memory; anything else goes to BenchmarkDotNet.
if (args is ["--peak", var which])
{
    UpdateBenchmark.Peak(which);
    return;
}
// "--cold-pass PROGRAM [RUNS]" times the desktop program's update as new processes, beside curl's.
if (args.Length >= 2 && args[0] == "--cold-pass")
{
    ColdPass.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(UpdateBenchmark).Assembly).Run(args);
