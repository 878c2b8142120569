using System.Text;

namespace Framework.Resources;

/// <summary>
/// Localized replacement of scripts, texts and pictures. Until the translation
/// table is loaded, processing is off and scripts are served as they are.
/// </summary>
public static class LangUtil
{
    /// <summary>Whether scripts pass through the translation table when served.</summary>
    public static bool IsHandler { get; set; }

    /// <summary>The script text after translation, as UTF-8 bytes (unchanged while no table is loaded).</summary>
    public static byte[] HandlerLua(string text) => Encoding.UTF8.GetBytes(text);
}
