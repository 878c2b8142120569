namespace Packer.Tests;

/// <summary>A small, sound content folder in a temporary directory, for tests to change one thing in.</summary>
public sealed class TestContent : IDisposable
{
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII=");

    public TestContent()
    {
        Root = Directory.CreateTempSubdirectory("content").FullName;
        Out = Path.Combine(Root, "..", Path.GetFileName(Root) + "-out");
        Write("package/version.txt", "version=1.0.0\n");
        Write("gameDefine.txt", "id=7\n");
        Write("package/FirstLang.txt", "FIRST_MSG_12=Download failed: \n");
        Write("package/Loading/bg_loading.png", Png);
        Write("fonts/game.ttf", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 7]);
        Write("ui/FontPrefab.json", "{ \"name\": \"FontPrefab\" }");
        Write("gray.fs", "void main() {}");
        Write("bundles.txt", """
            bundle lib/ttffont/gamefont.ab base
              font gamefont fonts/game.ttf
            bundle prefab/ui/common/fontprefab.ab
              template FontPrefab ui/FontPrefab.json
              depends lib/ttffont/gamefont.ab
            bundle shader/ui/ui-default-gray.ab
              text ui-default-gray gray.fs
            """);
        Write("scripts/LuaStart.lua", "local M = require 'game/Main'\nfunction FirstInit() end\n");
        Write("scripts/game/Main.lua", "return {}\n");
        Write("scripts/config/items.lua", "return { sword = 1 }\n");
        Write("server/check.txt", "7_1.0.0;;;0\n");
        Write("build-settings.json", "{ \"updateManifestExpires\": \"2031-01-01T00:00:00Z\" }");
    }

    public string Root { get; }

    public string Out { get; }

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    public void Dispose()
    {
        Directory.Delete(Root, true);
        if (Directory.Exists(Out)) Directory.Delete(Out, true);
    }
}
