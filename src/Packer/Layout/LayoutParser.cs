using Engine.Bundles;
using Packer.Build;

namespace Packer.Layout;

/// <summary>
/// Reads a bundle layout ("bundles.txt"). Lines, with "#" starting a comment:
/// <code>
/// bundle NAME [scene] [base]       starts a bundle; NAME is relative to the platform folder and ends in ".ab"
///   text|bytes|texture|font|template ASSET FILE
///                                  an asset of that kind named ASSET, its bytes from FILE (relative to content/)
///   generated ASSET KILOBYTES      a bytes asset of that many kilobytes of data the build makes (the same every build)
///   depends NAME [NAME ...]        direct dependencies; the build flattens them
/// </code>
/// Names are single words. Every fault is reported with the layout file and line.
/// </summary>
public static class LayoutParser
{
    /// <summary>The largest generated asset, in kilobytes (64 MiB).</summary>
    public const int MaxGeneratedKilobytes = 64 * 1024;

    private static readonly Dictionary<string, AssetKind> Kinds = new(StringComparer.Ordinal)
    {
        ["text"] = AssetKind.Text,
        ["bytes"] = AssetKind.Bytes,
        ["texture"] = AssetKind.Texture,
        ["font"] = AssetKind.Font,
        ["template"] = AssetKind.Template,
    };

    /// <param name="displayName">The layout's path as messages show it (relative to the content folder).</param>
    public static List<BundleDefinition> Parse(string text, string displayName)
    {
        var bundles = new List<BundleDefinition>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        BundleDefinition? current = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var content = lines[i];
            var hash = content.IndexOf('#');
            if (hash >= 0) content = content[..hash];
            var words = content.Split((char[])[' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            ContentError Fault(string message) => new(displayName, lineNumber, message);

            if (words[0] == "bundle")
            {
                if (words.Length < 2) throw Fault("\"bundle\" needs a bundle name.");
                var name = words[1];
                BundleNames.Check(name, Fault);
                var flags = words[2..];
                foreach (var flag in flags)
                    if (flag is not ("scene" or "base")) throw Fault($"unknown bundle flag \"{flag}\" (known: scene, base).");
                if (seen.TryGetValue(name, out var first)) throw Fault($"bundle {name} is already defined on line {first}.");
                seen[name] = lineNumber;
                current = new BundleDefinition(name, flags.Contains("scene"), flags.Contains("base"), displayName, lineNumber);
                bundles.Add(current);
                continue;
            }
            if (current == null) throw Fault($"\"{words[0]}\" must follow a \"bundle\" line.");
            if (words[0] == "depends")
            {
                if (words.Length < 2) throw Fault("\"depends\" needs at least one bundle name.");
                foreach (var dep in words[1..])
                {
                    BundleNames.Check(dep, Fault);
                    if (dep == current.Name) throw Fault($"bundle {dep} cannot depend on itself.");
                    if (current.Depends.Any(d => d.Name == dep)) throw Fault($"{dep} is listed twice as a dependency of {current.Name}.");
                    current.Depends.Add((dep, lineNumber));
                }
                continue;
            }
            if (words[0] == "generated")
            {
                if (words.Length != 3 || !int.TryParse(words[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var kilobytes)
                    || kilobytes is < 1 or > MaxGeneratedKilobytes)
                    throw Fault($"\"generated\" needs an asset name and a size: generated NAME KILOBYTES (1 to {MaxGeneratedKilobytes}).");
                if (current.Assets.Any(a => a.Name == words[1])) throw Fault($"asset {words[1]} is already in bundle {current.Name}.");
                current.Assets.Add(new AssetSource(AssetKind.Bytes, words[1], "", displayName, lineNumber, kilobytes));
                continue;
            }
            if (!Kinds.TryGetValue(words[0], out var kind))
                throw Fault($"unknown line \"{words[0]}\" (known: bundle, depends, generated, {string.Join(", ", Kinds.Keys)}).");
            if (words.Length != 3) throw Fault($"\"{words[0]}\" needs an asset name and a file: {words[0]} NAME FILE.");
            if (current.Assets.Any(a => a.Name == words[1])) throw Fault($"asset {words[1]} is already in bundle {current.Name}.");
            current.Assets.Add(new AssetSource(kind, words[1], words[2], displayName, lineNumber));
        }
        return bundles;
    }
}
