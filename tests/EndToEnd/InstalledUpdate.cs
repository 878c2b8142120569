using System.IO.Compression;
using Engine.Assets;

namespace EndToEnd;

/// <summary>
/// Checks a data folder against an update tree: every changed base file installed with its CRC, and the data
/// list naming those and, beyond them, only files of the version's full list (fetched by the game), each as it is on disk.
/// </summary>
public static class InstalledUpdate
{
    public static void AssertComplete(string serverRoot, string version, string packagePath, string dataDir)
    {
        var outDir = Path.Combine(dataDir, "out");
        var baseList = ReadList(Path.Combine(serverRoot, version, "basefilelist.txt"));
        var package = PackageList(packagePath);
        foreach (var (key, crc) in baseList)
        {
            if (package.GetValueOrDefault(key) == crc) continue;
            var file = Path.Combine(outDir, key);
            Assert.True(File.Exists(file), key + " is not installed");
            Assert.Equal(crc, Crc(File.ReadAllBytes(file)));
        }
        var listed = ReadList(Path.Combine(outDir, "filelist.txt"));
        // Besides the changed base files, the list may name files of the full list the game fetched while it ran.
        var full = ReadList(Path.Combine(serverRoot, version, "filelist.txt"));
        var changedBase = baseList.Where(e => package.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).ToList();
        Assert.Empty(changedBase.Except(listed.Keys));
        Assert.All(listed.Keys.Except(changedBase), key => Assert.True(full.ContainsKey(key) && !baseList.ContainsKey(key), key + " is listed but not a file of " + version));
        foreach (var (key, crc) in listed) Assert.Equal(crc, Crc(File.ReadAllBytes(Path.Combine(outDir, key))));
        Assert.Empty(Directory.EnumerateFiles(outDir, "*.part", SearchOption.AllDirectories));
        Assert.False(Directory.Exists(Path.Combine(dataDir, "out_tmp")));
    }

    /// <summary>The keys of the base files that differ between the package and the version: what a first launch must fetch.</summary>
    public static IReadOnlyList<string> ChangedKeys(string serverRoot, string version, string packagePath)
    {
        var package = PackageList(packagePath);
        return ReadList(Path.Combine(serverRoot, version, "basefilelist.txt"))
            .Where(e => package.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).ToList();
    }

    public static Dictionary<string, string> PackageList(string packagePath)
    {
        using var zip = ZipFile.OpenRead(packagePath);
        using var reader = new StreamReader(zip.GetEntry("assets/filelist.txt")!.Open());
        return Parse(reader.ReadToEnd());
    }

    public static Dictionary<string, string> ReadList(string path) => Parse(File.ReadAllText(path));

    public static string Crc(byte[] bytes) => Crc32.ToText(Crc32.Compute(bytes));

    private static Dictionary<string, string> Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);
}
