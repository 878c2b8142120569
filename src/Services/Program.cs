/*
 * Turns the command line into one service run: a help request is answered first, otherwise the
 * first word picks a command, which gets the remaining words and whose return value becomes the
 * exit code.
 */
using Services.Collect;
using Services.Update;
using Services.Game;

namespace Services;

/// <summary>Command line of the local services: the first word names the service, the rest are its options.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Searches every argument, so --help after a command name also prints the list and starts
        // nothing.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(ServicesHelp.Text);
            return 0;
        }
        return Run(args);
    }

    /// <summary>
    /// An empty command line gives null here and falls to Usage, so args[1..] is only taken when a
    /// first word exists.
    /// </summary>
    private static int Run(string[] args) => args.FirstOrDefault() switch
    {
        CollectCommand.Name => CollectCommand.Run(args[1..]),
        UpdateCommand.Name => UpdateCommand.Run(args[1..]),
        GameCommand.Name => GameCommand.Run(args[1..]),
        AllCommand.Name => AllCommand.Run(args[1..]),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Services <command> [options]");
        Console.Error.WriteLine("  " + CollectCommand.Usage);
        Console.Error.WriteLine("  " + UpdateCommand.Usage);
        Console.Error.WriteLine("  " + GameCommand.Usage);
        Console.Error.WriteLine("  " + AllCommand.Usage);
        Console.Error.WriteLine("Services --help lists what each option means.");
        return 2;
    }
}
