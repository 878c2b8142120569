using Engine.Rendering;

namespace Engine.Tests.UI;

/// <summary>
/// Fonts of the tests: the game font (Latin and Chinese, content/fonts) and a
/// Latin-only face (DejaVu Sans, beside the tests) that falls back to it.
/// </summary>
internal static class TestFont
{
    private static FontAsset? _game;
    private static FontAsset? _latin;

    public static FontAsset Game => _game ??= FontAsset.FromFile(Path.Combine(Repository(), "content", "fonts", "gamefont.ttf"));

    public static FontAsset LatinOnly
    {
        get
        {
            if (_latin != null) return _latin;
            _latin = FontAsset.FromFile(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
            _latin.Fallbacks.Add(Game);
            return _latin;
        }
    }

    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository was not found above the test folder.");
    }
}
