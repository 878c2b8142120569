/*
 * Checks that preferences survive a save and reload, and that a broken file does not stop them.
 * Both the data folder and the preferences are static, so a test points them at its own temporary
 * folder and deletes it afterwards.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    public PreferencesTests()
    {
        AppInfo.DataFolder = _dir;
        // Must follow the folder change, so that values are taken from the new, empty folder.
        Preferences.Reload();
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Saved_values_are_read_back_from_the_data_folder_with_their_types()
    {
        Preferences.SetString("LangKey", "cn");
        Preferences.SetInt("NewDeviceTag", 1);
        Preferences.SetFloat("volume", 0.5f);
        Preferences.Save();

        // Drops the values in memory, so the reads below show what the file holds.
        Preferences.Reload();
        Assert.True(File.Exists(Path.Combine(_dir, Preferences.FileName)));
        Assert.Equal("cn", Preferences.GetString("LangKey"));
        Assert.Equal(1, Preferences.GetInt("NewDeviceTag"));
        Assert.Equal(0.5f, Preferences.GetFloat("volume"));
        // The key holds an integer, so reading it as a string gives the fallback and not "1".
        Assert.Equal("none", Preferences.GetString("NewDeviceTag", "none"));
        Assert.False(Preferences.HasKey("UIDKey"));
    }

    [Fact]
    public void A_corrupt_file_starts_empty_instead_of_failing()
    {
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), "{ not json");
        Preferences.Reload();
        Assert.Equal("", Preferences.GetString("LangKey"));
        // Saving must also replace the broken file, which the second reload proves.
        Preferences.SetString("LangKey", "en");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal("en", Preferences.GetString("LangKey"));
    }
}
