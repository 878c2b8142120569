using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Updates;
using Packer.Build;
using Packer.Signing;
using Services.Update;

/// <summary>
/// The sample content packed by the real packer, with a newer version on the local update
/// server that adds 500 base files of 100 KiB (50 MiB, random bytes so nothing compresses),
/// signed with the site's own key as the packer signs, and the URLs the launcher fetches
/// (the CRC as the version segment): those files and the version's own changed base files.
/// </summary>
public sealed class UpdateSite : IDisposable
{
    public const string Version = "9.0.0";
    public const int FileCount = 500;
    public const int FileBytes = 100 * 1024;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bench-update-" + Guid.NewGuid().ToString("N"));

    public UpdateSite()
    {
        var signingKey = SigningKey.LoadOrCreate(Path.Combine(_root, SigningKey.DefaultFileName), out _);
        var built = ContentBuilder.Build(RepositoryContent(), Path.Combine(_root, "packed"), signingKey);
        PackagePath = built.PackagePath;
        ServerRoot = built.ServerRoot;
        var from = Path.Combine(ServerRoot, built.AnnouncedVersion);
        var to = Path.Combine(ServerRoot, Version);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var random = new Random(11);
        var lines = new StringBuilder();
        for (var i = 0; i < FileCount; i++)
        {
            var key = $"Android/bench/{i:000}.ab";
            var data = new byte[FileBytes];
            random.NextBytes(data);
            var path = Path.Combine(to, key);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            var crc = Crc32.ToText(Crc32.Compute(data));
            lines.Append(key).Append('\t').Append(crc).Append('\t').Append(FileBytes / 1024).Append('\n');
            Files.Add((key, crc));
        }
        File.AppendAllText(Path.Combine(to, "filelist.txt"), lines.ToString());
        File.AppendAllText(Path.Combine(to, "basefilelist.txt"), lines.ToString());
        Sign(to, signingKey);
        File.WriteAllText(Path.Combine(ServerRoot, "version.txt"), Version + "\n");
        Server = UpdateServer.Start(ServerRoot);
    }

    public string PackagePath { get; }
    public string ServerRoot { get; }
    public UpdateServer Server { get; }
    public List<(string Key, string Crc)> Files { get; } = new();

    /// <summary>A fresh folder below the site.</summary>
    public string Fresh(string name)
    {
        var dir = Path.Combine(_root, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The launcher's URL of each file it downloads: every base file whose CRC differs from the package's.</summary>
    public IEnumerable<string> Urls()
    {
        var package = ReadList(ReadPackageEntry("assets/filelist.txt"));
        return ReadList(File.ReadAllText(Path.Combine(ServerRoot, Version, "basefilelist.txt")))
            .Where(e => package.GetValueOrDefault(e.Key) != e.Value)
            .Select(e => $"http://127.0.0.1:{Server.Port}/{e.Value}/{Version}/{e.Key}");
    }

    /// <summary>The files of the version's full list that are not base files: what the in-game update fetches (key to CRC).</summary>
    public Dictionary<string, string> ServerOnly()
    {
        var baseList = ReadList(File.ReadAllText(Path.Combine(ServerRoot, Version, "basefilelist.txt")));
        return ReadList(File.ReadAllText(Path.Combine(ServerRoot, Version, "filelist.txt")))
            .Where(e => !baseList.ContainsKey(e.Key)).ToDictionary(e => e.Key, e => e.Value);
    }

    /// <summary>
    /// The in-game update's URL of each of those files it fetches (the CRC as the version segment): like
    /// the game, it leaves out the files the package already holds at that CRC, which the version's
    /// folder on the server does not carry.
    /// </summary>
    public IEnumerable<string> ServerOnlyUrls()
    {
        var package = PackageList();
        return ServerOnly().Where(e => package.GetValueOrDefault(e.Key) != e.Value)
            .Select(e => $"http://127.0.0.1:{Server.Port}/{e.Value}/{Version}/{e.Key}");
    }

    /// <summary>The package's file list (key to CRC).</summary>
    public Dictionary<string, string> PackageList() => ReadList(ReadPackageEntry("assets/filelist.txt"));

    private string ReadPackageEntry(string name)
    {
        using var zip = ZipFile.OpenRead(PackagePath);
        using var reader = new StreamReader(zip.GetEntry(name)!.Open());
        return reader.ReadToEnd();
    }

    private static Dictionary<string, string> ReadList(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, true);
    }

    // The new version's manifest: the copied one's files, the new files and both lists as they are now.
    private void Sign(string folder, SigningKey key)
    {
        var old = UpdateManifest.Parse(File.ReadAllBytes(Path.Combine(folder, UpdateManifest.FileName)));
        var files = old.Files.ToDictionary(f => f.Key, f => f.Value);
        foreach (var (fileKey, _) in Files) files[fileKey] = SignedFile.Of(File.ReadAllBytes(Path.Combine(folder, fileKey)));
        var lists = new[] { "filelist.txt", "basefilelist.txt" }.ToDictionary(l => l, l => SignedFile.Of(File.ReadAllBytes(Path.Combine(folder, l))));
        var manifest = new UpdateManifest(Version, old.Expires, lists, files).ToBytes();
        File.WriteAllBytes(Path.Combine(folder, UpdateManifest.FileName), manifest);
        File.WriteAllBytes(Path.Combine(folder, ManifestSignature.FileName), ManifestSignature.Encode(key.Sign(manifest)));
    }

    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository root (Game.slnx) was not found above the benchmark.");
    }
}
