/*
 * Checks how the language is chosen, kept and applied, using a temporary data folder and the
 * package.zip in the test output. The paths, preferences, world and language tables are static, so
 * the constructor redirects or resets them and Dispose restores them. xUnit creates a new instance
 * for each test, which gives each one an empty data folder.
 */
using System.Text;
using Desktop.Scenes;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Resources;

namespace Desktop.Tests;

/// <summary>The player's language choice, kept in the data folder, and the package's English table and pictures.</summary>
public sealed class GameLanguageTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("lang").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the paths from before the
    /// redirection.
    /// </summary>
    private readonly string _oldData = AppInfo.DataFolder;
    private readonly string _oldPackage = AppInfo.PackagePath;

    public GameLanguageTests()
    {
        AppInfo.DataFolder = _data;
        // Must follow the folder change, so that the preferences come from the new, empty folder.
        Preferences.Reload();
        AppInfo.PackagePath = Path.Combine(AppContext.BaseDirectory, "packed", "package.zip");
        World.Reset();
    }

    /// <summary>
    /// The folder is deleted last, once the paths and the preferences no longer refer to it.
    /// </summary>
    public void Dispose()
    {
        World.Reset();
        LangUtil.DataFolder = "";
        AppInfo.DataFolder = _oldData;
        AppInfo.PackagePath = _oldPackage;
        Preferences.Reload();
        Directory.Delete(_data, true);
    }

    [Fact]
    public void The_option_is_kept_in_the_data_folder_for_later_runs()
    {
        Assert.Equal("cn", GameLanguage.Choose(null));

        Assert.Equal("en", GameLanguage.Choose("en"));
        // Drops the values in memory, so the next Choose has to find "en" in the file, as a later
        // run would.
        Preferences.Reload();

        Assert.Equal("en", GameLanguage.Choose(null));
        Assert.Contains("\"TranslationLang\": \"en\"", File.ReadAllText(Path.Combine(_data, Preferences.FileName)));
    }

    [Fact]
    public void A_kept_language_that_is_not_known_plays_in_the_source_language()
    {
        Preferences.SetString(GameLanguage.PreferenceKey, "xx");

        Assert.Equal("cn", GameLanguage.Choose(null));
    }

    [Fact]
    public void English_translates_the_sample_scripts_and_the_gallery_texts_and_pictures()
    {
        GameLanguage.Apply("en");

        Assert.True(LangUtil.IsHandler);
        var script = Encoding.UTF8.GetString(LangUtil.HandlerLua("Host.AddLabel('Subtitle', '欢迎来到传奇世界', w / 2)"));
        // Only the literal is replaced, and it comes back in double quotes; the code around it
        // stays as it was.
        Assert.Equal("Host.AddLabel('Subtitle', \"Welcome to the Realm of Legends\", w / 2)", script);

        var driver = new FrameDriver(new HeadlessBackend(1f / 60f, 1280, 720));
        new GalleryScene().Build();
        driver.Step();
        Assert.Equal("OK", SceneObject.FindByPath("UIRoot/Gallery/PanelButtons/btn_okcr/Text")!.GetComponent<UIText>()!.Text);
        var arrow = Assert.Single(SceneObject.Find("UIRoot")!.GetComponentsInChildren<UIImage>(true), i => i.Sprite?.Name == "arrow");
        Assert.Equal((32, 32), (arrow.Sprite!.Texture.Width, arrow.Sprite.Texture.Height));
        // The replacement picture's own blue (row 2, column 15).
        var tip = ((2 * 32) + 15) * 4;
        // Four bytes per pixel: (2 * 32 + 15) * 4 = 316, so bytes 316 to 319 are compared. The
        // size alone would not prove that the picture was replaced.
        Assert.Equal([70, 140, 240, 255], arrow.Sprite.Texture.Pixels[tip..(tip + 4)]);
    }

    [Fact]
    public void The_source_language_leaves_everything_as_it_is()
    {
        GameLanguage.Apply("cn");

        Assert.False(LangUtil.IsHandler);
    }
}
