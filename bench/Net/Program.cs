/*
 * Routes the command line: the exact argument shapes of the idle-connection commands run that
 * measurement or its child clients, and anything else goes to BenchmarkDotNet's switcher.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

return args switch
{
    [IdleConnections.MeasureCommand] => IdleConnections.Measure(10_000),
    [IdleConnections.MeasureCommand, var count] => IdleConnections.Measure(int.Parse(count, CultureInfo.InvariantCulture)),
    [IdleConnections.ClientsCommand, var port, var count] =>
        IdleConnections.HoldClients(int.Parse(port, CultureInfo.InvariantCulture), int.Parse(count, CultureInfo.InvariantCulture)),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(CodecBenchmark).Assembly).Run(args);
    // The exit code does not depend on the benchmark summaries.
    return 0;
}
