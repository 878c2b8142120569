using Packer.Build;
using Raylib_cs;

namespace Packer;

/// <summary>
/// Command line of the content packer:
/// <c>build --content DIR --out DIR</c> writes OUT/package.zip and the update root OUT/server/.
/// Exit codes: 0 built, 1 content error (printed as file:line: message), 2 usage.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Packer build --content DIR --out DIR";

    public static int Main(string[] args)
    {
        // Picture checks decode through raylib; its information lines are noise in a build log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string? content = null, output = null;
        if (args.Length == 0 || args[0] != "build") return Fail(args.Length == 0 ? "no command given." : $"unknown command {args[0]}.");
        for (var i = 1; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return Fail($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--content": content = args[++i]; break;
                case "--out": output = args[++i]; break;
                default: return Fail($"unknown option {args[i]}.");
            }
        }
        if (content == null || output == null) return Fail("build needs --content and --out.");
        try
        {
            var result = ContentBuilder.Build(content, output);
            Console.WriteLine($"packer: {result.PackagePath} (version {result.PackageVersion}); update root {result.ServerRoot} announcing {result.AnnouncedVersion}");
            return 0;
        }
        catch (ContentError e)
        {
            Console.Error.WriteLine("packer: " + e);
            return 1;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("packer: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
