using Packer.Build;
using Packer.Signing;

namespace Framework.Tests.Resources;

/// <summary>The repository's content, built once per test run by the real packer with a signing key of the run's own.</summary>
public static class SamplePackage
{
    private static readonly Lazy<SigningKey> TestKey = new(() =>
        SigningKey.LoadOrCreate(Path.Combine(Directory.CreateTempSubdirectory("fwtest-key").FullName, SigningKey.DefaultFileName), out _));

    private static readonly Lazy<BuildResult> Built = new(() =>
        ContentBuilder.Build(RepositoryContent(), Path.Combine(Path.GetTempPath(), "fwtest-packed-" + Guid.NewGuid().ToString("N")), Key));

    /// <summary>The key the sample package trusts.</summary>
    public static SigningKey Key => TestKey.Value;

    private static readonly Lazy<BuildResult> Expired = new(() =>
        ContentBuilder.Build(RepositoryContent(), Path.Combine(Path.GetTempPath(), "fwtest-expired-" + Guid.NewGuid().ToString("N")), Key,
            new DateTimeOffset(2001, 1, 1, 0, 0, 0, TimeSpan.Zero)));

    /// <summary>The same content signed with the same key, its manifests expired long ago: what a replaying server could hold.</summary>
    public static BuildResult ExpiredBuild => Expired.Value;

    public static BuildResult Result => Built.Value;

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository root (Game.slnx) was not found above the test folder.");
    }

    /// <summary>A file list as the launcher would hand it over: key to CRC text (sizes into <paramref name="sizes"/>).</summary>
    public static Dictionary<string, string> Parse(string text, Dictionary<string, int>? sizes = null)
    {
        var list = new Dictionary<string, string>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            list[f[0]] = f[1];
            if (sizes != null) sizes[f[0]] = int.Parse(f[2]);
        }
        return list;
    }

    /// <summary>The package's own file list.</summary>
    public static Dictionary<string, string> PackageList(Dictionary<string, int>? sizes = null)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(Result.PackagePath);
        using var reader = new StreamReader(zip.GetEntry("assets/filelist.txt")!.Open());
        return Parse(reader.ReadToEnd(), sizes);
    }

    /// <summary>A version's full list on the update server.</summary>
    public static Dictionary<string, string> ServerList(string version, Dictionary<string, int>? sizes = null) =>
        Parse(File.ReadAllText(Path.Combine(Result.ServerRoot, version, "filelist.txt")), sizes);
}
