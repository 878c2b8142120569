using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Updates;
using Framework.Tests.Resources;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>
/// A package and an update root for one test: copies of what the packer built from
/// the repository's content (package 1.0.0; server versions up to 1.0.2), which a
/// test edits, and synthetic versions with as many files as it needs.
/// </summary>
public sealed class LauncherSite
{
    public LauncherSite(string folder)
    {
        Folder = folder;
        ServerRoot = Path.Combine(folder, "server");
        PackagePath = Path.Combine(folder, "package.zip");
        Copy(SamplePackage.Result.ServerRoot, ServerRoot);
        File.Copy(SamplePackage.Result.PackagePath, PackagePath);
    }

    public string Folder { get; }
    public string ServerRoot { get; }
    public string PackagePath { get; }

    public const string PackageVersion = "1.0.0";
    public const string Announced = "1.0.2";

    /// <summary>Writes a file of the update root.</summary>
    public void Server(string path, string text) => Server(path, Encoding.UTF8.GetBytes(text));

    public void Server(string path, byte[] bytes)
    {
        var file = Path.Combine(ServerRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public string ServerText(string path) => File.ReadAllText(Path.Combine(ServerRoot, path));

    /// <summary>Replaces (or adds) one file below the package's assets/.</summary>
    public void Package(string path, string text)
    {
        using var zip = ZipFile.Open(PackagePath, ZipArchiveMode.Update);
        zip.GetEntry("assets/" + path)?.Delete();
        using var writer = new StreamWriter(zip.CreateEntry("assets/" + path).Open(), new UTF8Encoding(false));
        writer.Write(text);
    }

    public string PackageText(string path)
    {
        using var zip = ZipFile.OpenRead(PackagePath);
        using var reader = new StreamReader(zip.GetEntry("assets/" + path)!.Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Signs a version again after a test changed it, with the key the package trusts: its lists as
    /// they are now, and every file in its folder as it is now (the others as signed before).
    /// </summary>
    public void Sign(string version) => Sign(version, new Dictionary<string, byte[]>());

    /// <summary>As <see cref="Sign(string)"/>, with <paramref name="key"/> signed as having <paramref name="bytes"/> wherever it is stored.</summary>
    public void SignFile(string version, string key, byte[] bytes) => Sign(version, new Dictionary<string, byte[]> { [key] = bytes });

    private void Sign(string version, Dictionary<string, byte[]> signedAs)
    {
        var folder = Path.Combine(ServerRoot, version);
        var old = UpdateManifest.Parse(File.ReadAllBytes(Path.Combine(folder, UpdateManifest.FileName)));
        var lists = new Dictionary<string, SignedFile>();
        foreach (var list in new[] { "filelist.txt", "basefilelist.txt" }) lists[list] = SignedFile.Of(File.ReadAllBytes(Path.Combine(folder, list)));
        var files = old.Files.ToDictionary(f => f.Key, f => f.Value);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(folder, "Android"), "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = SignedFile.Of(File.ReadAllBytes(file));
        foreach (var (key, bytes) in signedAs) files[key] = SignedFile.Of(bytes);
        var manifest = new UpdateManifest(version, old.Expires, lists, files).ToBytes();
        File.WriteAllBytes(Path.Combine(folder, UpdateManifest.FileName), manifest);
        File.WriteAllBytes(Path.Combine(folder, ManifestSignature.FileName), ManifestSignature.Encode(SamplePackage.Key.Sign(manifest)));
    }

    /// <summary>Rewrites the lines of a version's base and full lists, then signs the version again.</summary>
    public void EditLists(string version, Func<string, string> line)
    {
        foreach (var list in new[] { "basefilelist.txt", "filelist.txt" })
        {
            var path = Path.Combine(ServerRoot, version, list);
            File.WriteAllText(path, string.Join('\n', File.ReadAllLines(path).Select(line)) + "\n");
        }
        Sign(version);
    }

    /// <summary>Sets one entry's listed size in a version's base list (and full list), in kilobytes.</summary>
    public void ListedSize(string version, string key, int kilobytes) => EditLists(version, l =>
    {
        var f = l.Split('\t');
        return f[0] == key ? $"{f[0]}\t{f[1]}\t{kilobytes}" : l;
    });

    /// <summary>
    /// A new announced version: the announced one's lists plus <paramref name="count"/> base files of
    /// <paramref name="bytes"/> bytes each ("Android/extra/NNN.ab", distinct contents), or, without
    /// <paramref name="inBase"/>, files only in the full list (left to the in-game update). Returns their keys.
    /// </summary>
    public List<string> AddVersion(string version, int count, int bytes, int seed = 1, bool inBase = true)
    {
        var from = Path.Combine(ServerRoot, Announced);
        var to = Path.Combine(ServerRoot, version);
        Copy(from, to);
        var keys = new List<string>();
        var random = new Random(seed);
        var lines = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            var key = $"Android/extra/{i:000}.ab";
            var data = new byte[bytes];
            random.NextBytes(data);
            Server(Path.Combine(version, key), data);
            lines.Append(key).Append('\t').Append(Crc32.ToText(Crc32.Compute(data))).Append('\t').Append((bytes + 1023) / 1024).Append('\n');
            keys.Add(key);
        }
        File.AppendAllText(Path.Combine(to, "filelist.txt"), lines.ToString());
        if (inBase) File.AppendAllText(Path.Combine(to, "basefilelist.txt"), lines.ToString());
        var old = Path.Combine(to, UpdateManifest.FileName);
        var manifest = UpdateManifest.Parse(File.ReadAllBytes(old));
        // The copied manifest names the version it was copied from; the new one names its own.
        File.WriteAllBytes(old, new UpdateManifest(version, manifest.Expires, manifest.Lists, manifest.Files).ToBytes());
        Sign(version);
        Server("version.txt", version + "\n");
        return keys;
    }

    /// <summary>The full list of a version: key to CRC text.</summary>
    public Dictionary<string, string> FullList(string version) =>
        File.ReadAllLines(Path.Combine(ServerRoot, version, "filelist.txt"))
            .Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);

    /// <summary>The base list of a version: key to CRC text.</summary>
    public Dictionary<string, string> BaseList(string version) =>
        File.ReadAllLines(Path.Combine(ServerRoot, version, "basefilelist.txt"))
            .Select(l => l.Split('\t')).ToDictionary(f => f[0], f => f[1]);

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
