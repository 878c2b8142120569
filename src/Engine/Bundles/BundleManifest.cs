using System.Text;

namespace Engine.Bundles;

/// <summary>
/// The dependency manifest of a bundle build: for every bundle, all the bundles
/// it depends on, directly or indirectly, already flattened. It is stored as
/// the asset <see cref="AssetName"/> of a bundle named like the platform folder.
/// Stored form: UTF-8 lines "name TAB dependency TAB dependency ..." ended by a line feed.
/// </summary>
public sealed class BundleManifest
{
    public const string AssetName = "BundleManifest";

    private readonly Dictionary<string, string[]> _dependencies;

    public BundleManifest(IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
    {
        _dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in dependencies)
        {
            CheckName(name);
            foreach (var d in deps) CheckName(d);
            _dependencies[name] = [.. deps];
        }
    }

    private BundleManifest(Dictionary<string, string[]> parsed) => _dependencies = parsed;

    /// <summary>Every bundle of the build, in stored order.</summary>
    public IEnumerable<string> BundleNames => _dependencies.Keys;

    /// <summary>All dependencies of a bundle, in stored order; empty for an unknown bundle.</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundleName) =>
        _dependencies.TryGetValue(bundleName, out var deps) ? deps : [];

    public byte[] ToBytes()
    {
        var text = new StringBuilder();
        foreach (var (name, deps) in _dependencies)
        {
            text.Append(name);
            foreach (var d in deps) text.Append('\t').Append(d);
            text.Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>Reads the stored form; throws <see cref="InvalidDataException"/> when it is malformed.</summary>
    public static BundleManifest Parse(ReadOnlySpan<byte> bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("Dependency manifest is not valid UTF-8.");
        }
        var parsed = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var line in text.Split('\n'))
        {
            lineNumber++;
            if (line.Length == 0) continue;
            var fields = line.Split('\t');
            if (fields.Any(f => f.Length == 0 || f.Contains('\r')))
                throw new InvalidDataException($"Dependency manifest line {lineNumber} has an empty or malformed name.");
            if (!parsed.TryAdd(fields[0], fields[1..]))
                throw new InvalidDataException($"Dependency manifest line {lineNumber} repeats bundle \"{fields[0]}\".");
        }
        return new BundleManifest(parsed);
    }

    private static void CheckName(string name)
    {
        if (name.Length == 0 || name.AsSpan().IndexOfAny('\t', '\n', '\r') >= 0)
            throw new ArgumentException($"Bundle name \"{name}\" is empty or holds a tab or line break.", nameof(name));
    }
}
