namespace Packer.Build;

/// <summary>
/// What a build wrote: the package, the update root, the versions in order (the package's first),
/// the public key the package trusts and when the versions' manifests expire.
/// </summary>
public sealed record BuildResult(string PackagePath, string ServerRoot, string PackageVersion, IReadOnlyList<string> Versions,
    string PublicKey, DateTimeOffset ManifestExpires)
{
    /// <summary>The version the update root announces (the last one).</summary>
    public string AnnouncedVersion => Versions[^1];
}
