using Services.Collect;

namespace Services;

/// <summary>Command line of the local services: the first word names the service, the rest are its options.</summary>
public static class Program
{
    public static int Main(string[] args) => args.FirstOrDefault() switch
    {
        CollectCommand.Name => CollectCommand.Run(args[1..]),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Services <command> [options]");
        Console.Error.WriteLine("  " + CollectCommand.Usage);
        return 2;
    }
}
