using Engine.Assets;

namespace Framework.Platform;

/// <summary>
/// The build settings file ("build-settings.json", shipped beside the program
/// and read by the local servers too). Loaded on first use; a host may point
/// <see cref="Path"/> elsewhere before that, and tests may set <see cref="Current"/>.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "build-settings.json";
    private static SettingsFile? _current;

    public static string Path { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, FileName);

    public static SettingsFile Current
    {
        get => _current ??= SettingsFile.Load(Path);
        set => _current = value;
    }
}
