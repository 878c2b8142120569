using Framework.Resources;

namespace Desktop;

/// <summary>
/// The window's title: the game's name from the launch configuration that ships
/// beside the program ("productName"), so the window, the screens and the build
/// settings say the same name.
/// </summary>
public static class GameTitle
{
    public const string Fallback = "Game";

    public static string Read(string launchConfigPath)
    {
        if (!File.Exists(launchConfigPath)) return Fallback;
        using var config = new TxtConfig();
        config.Load(File.ReadAllText(launchConfigPath));
        try
        {
            if (!config.Analyze()) return Fallback;
        }
        catch (InvalidDataException)
        {
            return Fallback;
        }
        var name = config.GetString("productName", "").Trim();
        return name.Length > 0 ? name : Fallback;
    }
}
