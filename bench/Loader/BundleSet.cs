using System.Security.Cryptography;
using Engine.Assets;
using Engine.Bundles;
using Engine.Platform;
using Engine.Updates;
using Framework.Resources;
using UpdateWork;

/// <summary>
/// The benchmark's data directory: 1,000 bundles of 16 KiB, each depending on
/// three of 30 shared bundles (also 16 KiB), listed as data-directory files and
/// signed by an update manifest, as an installed update's files are (so the loader
/// checks each by its length and SHA-256).
/// </summary>
public sealed class BundleSet : IDisposable
{
    public const int Count = 1000;
    public const int SharedCount = 30;
    public const int BundleBytes = 16 * 1024;

    private readonly string _folder = Directory.CreateTempSubdirectory("loader-bench").FullName;
    private readonly Dictionary<string, string> _crcs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SignedFile> _signed = new(StringComparer.Ordinal);
    private UpdateManifest? _installed;

    public BundleSet()
    {
        AppInfo.DataFolder = _folder;
        var dependencies = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        for (var i = 0; i < SharedCount; i++) Write(SharedName(i), "shared" + i);
        for (var i = 0; i < Count; i++)
        {
            Write(Name(i), "b" + i);
            dependencies[Name(i)] = [SharedName(i % SharedCount), SharedName((i + 7) % SharedCount), SharedName((i + 13) % SharedCount)];
        }
        Manifest = new BundleManifest(dependencies);
    }

    public BundleManifest Manifest { get; }

    /// <summary>Every bundle file, dependencies first, as a direct reader would read them.</summary>
    public IEnumerable<string> Files => Enumerable.Range(0, SharedCount).Select(SharedName).Concat(Enumerable.Range(0, Count).Select(Name)).Select(PathOf);

    public static string Name(int i) => $"bench/b{i}.ab";

    public static string Path(int i) => $"bench/b{i}";

    public static string AssetName(int i) => "b" + i;

    private static string SharedName(int i) => $"bench/shared{i}.ab";

    private static string PathOf(string bundle) => Util.OutDir + "Android/" + bundle;

    /// <summary>
    /// Lists every bundle in the catalogue as a data-directory file and keeps the manifest that
    /// signs them as the installed update's (a fresh world has forgotten both).
    /// </summary>
    public void List()
    {
        foreach (var (name, crc) in _crcs) ResourceManager.sdFileDic[name] = crc;
        _installed ??= new UpdateManifest("1.0.0", DateTimeOffset.UtcNow.AddDays(1), new Dictionary<string, SignedFile>(), _signed);
        var kept = new AtomicBatch();
        InstalledFiles.Remember(_installed.ToBytes(), [], _installed, kept);
        kept.Commit();
    }

    private void Write(string bundle, string asset)
    {
        var payload = RandomNumberGenerator.GetBytes(BundleBytes - BundleFormat.HeaderSize - 2 - 1 - 8 - asset.Length);
        var bytes = new BundleWriter().Add(asset, AssetKind.Bytes, payload).ToBytes();
        var path = PathOf(bundle);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        _crcs[bundle] = Crc32.ToText(Crc32.Compute(bytes));
        _signed["Android/" + bundle] = SignedFile.Of(bytes);
    }

    public void Dispose() => Directory.Delete(_folder, true);
}
