namespace Packer.Layout;

/// <summary>What a bundle name may be: the lower-case path of a file below the platform folder, ending in ".ab".</summary>
public static class BundleNames
{
    public static void Check(string name, Func<string, Exception> fault)
    {
        if (!name.EndsWith(".ab", StringComparison.Ordinal)) throw fault($"bundle name {name} must end in \".ab\".");
        if (name != name.ToLowerInvariant()) throw fault($"bundle name {name} must be lower case (loads look bundles up by lower-cased path).");
        if (name.StartsWith('/') || name.Contains('\\') || name.Contains(':') || name.Split('/').Any(s => s is "" or "." or ".."))
            throw fault($"bundle name {name} must be a plain relative path.");
    }
}
