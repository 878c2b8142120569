using System.IO.Compression;
using System.Text;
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
        FirstResource.InitAppFileList(ReadPackageList(packagePath));
        var dataList = Path.Combine(FirstUtil.OutDir, "filelist.txt");
        FirstResource.InitSdFileList(File.Exists(dataList) ? File.ReadAllText(dataList, Encoding.UTF8) : "");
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
}
