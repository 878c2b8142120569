using System.Text;

namespace Framework.Map;

/// <summary>
/// Where the desktop map tools find the game's authoring tree: the tables are
/// named relative to <see cref="Folder"/> (the desktop application's data
/// folder), as the authoring project lays them out.
/// </summary>
public static class AuthoringData
{
    /// <summary>The data folder the table paths start from; the map scene points it into the sample content.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The code page the designers' text tables are saved in.</summary>
    public static Encoding Gb2312 { get; } = CodePagesEncodingProvider.Instance.GetEncoding("gb2312")
        ?? throw new InvalidOperationException("The GB2312 code page is not available.");

    /// <summary>A path below the data folder, given as the tools write it ("/../../x").</summary>
    public static string PathOf(string relative) => Path.GetFullPath(Folder + relative);
}
