using Engine.Assets;
using Framework.Resources;

namespace Framework.Map;

/// <summary>
/// Where the path finder reads block map texts by resource path, synchronously:
/// by default the text assets the resource manager holds loaded (scripts load the
/// map's bundle first); authoring tools and tests set their own reader.
/// </summary>
public static class MapTexts
{
    public static Func<string, string?> Reader { get; set; } = FromLoadedAssets;

    public static string? Read(string path) => Reader(path);

    public static string? FromLoadedAssets(string path) =>
        ResourceManager.Exists ? ResourceManager.Instance?.LoadExistsAsset<TextAsset>(path, showError: false)?.Text : null;
}
