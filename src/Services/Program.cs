namespace Services;

/// <summary>Command line of the local services; each service adds its command here.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Services <command> [options]   (no service is built yet)");
        return 2;
    }
}
