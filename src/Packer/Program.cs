namespace Packer;

/// <summary>Command line of the content packer.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Packer build --content DIR --out DIR   (not built yet)");
        return 2;
    }
}
