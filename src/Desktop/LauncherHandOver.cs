using System.IO.Compression;
using System.Text;
using Framework.Host;
using Framework.Resources;
using UpdateWork;

namespace Desktop;

/// <summary>
/// What the launcher hands boot when it finds nothing to update: the package's
/// file list and the data directory's, with the sizes they give. The desktop
/// program does this itself until the launcher workflow runs in it; nothing is
/// downloaded here.
/// </summary>
public static class LauncherHandOver
{
    /// <summary>Fills boot's package and data-directory lists; a missing package or list gives an empty one.</summary>
    public static void Fill(string packagePath)
    {
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        Parse(ReadPackageList(packagePath), MainControl.LauncherAppFiles, sizes);
        var dataList = Path.Combine(FirstUtil.OutDir, "filelist.txt");
        if (File.Exists(dataList)) Parse(File.ReadAllText(dataList, Encoding.UTF8), MainControl.LauncherDataFiles, sizes);
        ResourceManager.LauncherFileSize = key => sizes.GetValueOrDefault(key);
    }

    private static string ReadPackageList(string packagePath)
    {
        if (packagePath.Length == 0 || !File.Exists(packagePath)) return "";
        try
        {
            using var zip = ZipFile.OpenRead(packagePath);
            var entry = zip.GetEntry("assets/filelist.txt");
            if (entry == null) return "";
            using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"Desktop: the package {packagePath} is not a readable zip ({e.Message}); starting without its file list.");
            return "";
        }
    }

    // Key TAB CRC [TAB size in kilobytes]; other lines are skipped, a size that does not parse counts as 0.
    private static void Parse(string text, Dictionary<string, string> list, Dictionary<string, int> sizes)
    {
        foreach (var line in FirstUtil.ReadAllLines(text))
        {
            var fields = line.Split('\t');
            if (fields.Length is not (2 or 3) || fields[0].Length == 0) continue;
            list[fields[0]] = fields[1];
            if (fields.Length == 3) sizes[fields[0]] = int.TryParse(fields[2], out var size) ? size : 0;
        }
    }
}
