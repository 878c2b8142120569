using System.Globalization;
using Engine.Platform;
using Packer.Build;
using Packer.Signing;
using Engine.Runtime;

namespace Packer;

/// <summary>
/// Command line of the content packer:
/// <c>build --content DIR --out DIR [--key FILE] [--expires TIME]</c> writes OUT/package.zip and the
/// update root OUT/server/, signing every version with the key FILE (by default the development key
/// in the user's data folder, made on first use). TIME (UTC, 2031-01-01T00:00:00Z) overrides when the
/// manifests expire. Exit codes: 0 built, 1 content or key error (printed as file:line: message), 2 usage.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Packer build --content DIR --out DIR [--key FILE] [--expires 2031-01-01T00:00:00Z]";

    /// <summary>Every option of the build command, as --help shows it.</summary>
    public static readonly IReadOnlyList<(string Option, string Meaning)> Options =
    [
        ("--content DIR", "the content folder to pack (scripts, layouts, pictures, fonts, launch files)"),
        ("--out DIR", "where package.zip and the update root server/ are written"),
        ("--key FILE", "the P-256 signing key (PEM); default: the development key in the user's data folder, made on first use"),
        ("--expires TIME", "when the signed manifests expire, as UTC such as 2031-01-01T00:00:00Z (default: the build settings')"),
        ("--help", "print this list and exit"),
    ];

    public static int Main(string[] args)
    {
        // Picture checks decode through raylib; its information lines are noise in a build log.
        RaylibLog.Install();
        string? content = null, output = null, keyFile = null;
        DateTimeOffset? expires = null;
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(OptionHelp.Format(Usage, Options));
            return 0;
        }
        if (args.Length == 0 || args[0] != "build") return Fail(args.Length == 0 ? "no command given." : $"unknown command {args[0]}.");
        for (var i = 1; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return Fail($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--content": content = args[++i]; break;
                case "--out": output = args[++i]; break;
                case "--key": keyFile = args[++i]; break;
                case "--expires":
                    if (!DateTimeOffset.TryParseExact(args[++i], "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
                        return Fail($"--expires {args[i]} is not a UTC time such as 2031-01-01T00:00:00Z.");
                    expires = time;
                    break;
                default: return Fail($"unknown option {args[i]}.");
            }
        }
        if (content == null || output == null) return Fail("build needs --content and --out.");
        try
        {
            var key = OpenKey(keyFile);
            var result = ContentBuilder.Build(content, output, key, expires);
            Console.WriteLine($"packer: {result.PackagePath} (version {result.PackageVersion}); update root {result.ServerRoot} announcing {result.AnnouncedVersion}; signed with {key.Path}");
            if (result.ManifestExpires <= DateTimeOffset.UtcNow)
                Console.Error.WriteLine($"packer: warning: the update manifests expired at {result.ManifestExpires:u}; clients will refuse every update of this build.");
            return 0;
        }
        catch (ContentError e)
        {
            Console.Error.WriteLine("packer: " + e);
            return 1;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("packer: signing key: " + e.Message);
            return 1;
        }
    }

    /// <summary>The key named on the command line, or the development key (made, and its place printed, when there is none).</summary>
    private static SigningKey OpenKey(string? keyFile)
    {
        if (keyFile != null) return SigningKey.Load(keyFile);
        var key = SigningKey.LoadOrCreate(SigningKey.DefaultPath(), out var created);
        if (created)
            Console.WriteLine($"packer: created a development signing key at {key.Path}; keep it private. Packages built with it trust only updates it signs (public half {key.PublicKey}).");
        return key;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("packer: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
