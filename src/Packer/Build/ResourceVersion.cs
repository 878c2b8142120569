using Packer.Output;

namespace Packer.Build;

/// <summary>Every platform file of one resource version, by key.</summary>
public sealed class ResourceVersion(string version, SortedDictionary<string, ResourceFile> files)
{
    public string Version { get; } = version;

    public SortedDictionary<string, ResourceFile> Files { get; } = files;
}
