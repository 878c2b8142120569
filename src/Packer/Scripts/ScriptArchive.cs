using Engine.Assets;
using Engine.Bundles;

namespace Packer.Scripts;

/// <summary>
/// The two script archive bundles. Modules below "config/" (data tables, which
/// change with balancing rather than with code) go to "lua/lua_config.ab";
/// every other module goes to "lua/lua_main.ab". Each module is a text asset
/// named by its module name. The bundles are masked so that the client's
/// unmasking gives the bundle bytes back.
/// </summary>
public static class ScriptArchive
{
    public const string MainBundle = "lua/lua_main.ab";
    public const string ConfigBundle = "lua/lua_config.ab";
    public const string ConfigFolder = "config/";

    public static string BundleOf(string module) =>
        module.StartsWith(ConfigFolder, StringComparison.Ordinal) ? ConfigBundle : MainBundle;

    /// <summary>Both archive bundles, masked, by bundle name.</summary>
    public static SortedDictionary<string, byte[]> Build(IEnumerable<Script> scripts)
    {
        var writers = new SortedDictionary<string, BundleWriter>(StringComparer.Ordinal)
        {
            [MainBundle] = new(),
            [ConfigBundle] = new(),
        };
        foreach (var script in scripts.OrderBy(s => s.Module, StringComparer.Ordinal))
            writers[BundleOf(script.Module)].Add(script.Module, AssetKind.Text, script.Source);
        var result = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, writer) in writers)
        {
            var bytes = writer.ToBytes();
            Scramble.MaskArchive(bytes);
            result[name] = bytes;
        }
        return result;
    }
}
