using Engine.Rendering;

namespace Engine.Tests.UI;

/// <summary>
/// The game's fonts: DejaVu Sans for Latin (content/fonts) and Droid Sans
/// Fallback for Chinese (content/fonts, else the system's copy of the same
/// file), the Chinese one falling back to the Latin one.
/// </summary>
internal static class TestFont
{
    private static FontAsset? _latin;
    private static FontAsset? _chinese;

    public static FontAsset Latin => _latin ??= FontAsset.FromFile(Find("DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu"));

    public static FontAsset Chinese
    {
        get
        {
            if (_chinese != null) return _chinese;
            _chinese = FontAsset.FromFile(Find("DroidSansFallbackFull.ttf", "/usr/share/fonts/truetype/droid"));
            _chinese.Fallbacks.Add(Latin);
            return _chinese;
        }
    }

    private static string Find(string fileName, string systemFolder)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts", fileName);
            if (File.Exists(candidate)) return candidate;
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) break;
        }
        var system = Path.Combine(systemFolder, fileName);
        return File.Exists(system) ? system : throw new FileNotFoundException($"{fileName} is neither in content/fonts nor in {systemFolder}.");
    }
}
