namespace Packer.Build;

/// <summary>What a build wrote: the package, the update root, and the versions in order (the package's first).</summary>
public sealed record BuildResult(string PackagePath, string ServerRoot, string PackageVersion, IReadOnlyList<string> Versions)
{
    /// <summary>The version the update root announces (the last one).</summary>
    public string AnnouncedVersion => Versions[^1];
}
