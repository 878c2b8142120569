/*
 * Turns the full set of bundle definitions and scripts of one version into its sorted file table.
 * Resolve first flattens and compiles the bundles, then adds the script archives, and last builds
 * the manifest from the dependencies both steps recorded. It keeps no state between calls and
 * leaves its inputs unchanged; only the compiler's cache carries over from version to version.
 */
using Engine.Bundles;
using Packer.Layout;
using Packer.Output;
using Packer.Scripts;

namespace Packer.Build;

/// <summary>
/// Makes the files of one resource version from its bundle definitions and
/// scripts: every bundle, the two script archive bundles, and the dependency
/// manifest "Android/Android" with each bundle's dependencies flattened
/// (deepest first, each once).
/// </summary>
public sealed class VersionResolver(BundleCompiler compiler)
{
    public const string Platform = "Android";
    public const string ManifestKey = Platform + "/" + Platform;

    public ResourceVersion Resolve(string version, IReadOnlyDictionary<string, BundleDefinition> bundles, IEnumerable<Script> scripts)
    {
        // Without this check the script archive loop below would silently replace a content bundle
        // of the same name.
        foreach (var reserved in new[] { ScriptArchive.MainBundle, ScriptArchive.ConfigBundle })
            if (bundles.TryGetValue(reserved, out var clash))
                throw new ContentError(clash.LayoutFile, clash.Line, $"bundle name {reserved} is the script archive's; scripts go in the scripts folder.");

        var files = new SortedDictionary<string, ResourceFile>(StringComparer.Ordinal);
        var dependencies = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, bundle) in bundles.OrderBy(b => b.Key, StringComparer.Ordinal))
        {
            dependencies[name] = Flatten(bundle, bundles);
            files[Platform + "/" + name] = new ResourceFile(Platform + "/" + name, compiler.Compile(bundle), bundle.IsBase);
        }
        foreach (var (name, bytes) in ScriptArchive.Build(scripts))
        {
            dependencies[name] = [];
            files[Platform + "/" + name] = new ResourceFile(Platform + "/" + name, bytes, isBase: true);
        }
        // Must follow both loops, since it stores what they recorded. Its key cannot clash with a
        // layout's bundle, because those names must end in ".ab".
        var manifest = new BundleManifest(dependencies).ToBytes();
        var manifestBundle = new BundleWriter().Add(BundleManifest.AssetName, AssetKind.Manifest, manifest).ToBytes();
        files[ManifestKey] = new ResourceFile(ManifestKey, manifestBundle, isBase: true);
        return new ResourceVersion(version, files);
    }

    /// <summary>
    /// Walks depth first and lists a bundle after its dependencies. If a depends on b and c, and
    /// both depend on d, the visits finish as d, b, c, a; removing the root leaves d, b, c.
    /// </summary>
    private static List<string> Flatten(BundleDefinition root, IReadOnlyDictionary<string, BundleDefinition> bundles)
    {
        var order = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        Visit(root);
        order.Remove(root.Name);
        return order;

        void Visit(BundleDefinition bundle)
        {
            // A finished bundle reached again is a shared dependency and is skipped; one still on
            // the current path is a cycle.
            if (done.Contains(bundle.Name)) return;
            // The lead-in is cut from the message: the path a, b, c returning to b prints "b -> c
            // -> b". The fault is placed at the root's line, not at the "depends" line that closes
            // the loop.
            if (path.Contains(bundle.Name))
                throw new ContentError(root.LayoutFile, root.Line, $"dependency cycle: {string.Join(" -> ", path.SkipWhile(p => p != bundle.Name))} -> {bundle.Name}.");
            path.Add(bundle.Name);
            foreach (var (dep, line) in bundle.Depends)
            {
                // Looks in the whole version's set, so an update's bundle may depend on one from
                // an earlier layout. The script archives are not in that set and cannot be named
                // as dependencies.
                if (!bundles.TryGetValue(dep, out var target))
                    throw new ContentError(bundle.LayoutFile, line, $"bundle {bundle.Name} depends on {dep}, which no layout defines.");
                Visit(target);
            }
            path.RemoveAt(path.Count - 1);
            done.Add(bundle.Name);
            order.Add(bundle.Name);
        }
    }
}
