using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public static partial class FirstResource
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes <paramref name="text"/> in ASCII (other characters become "?") to the data
    /// directory followed by <paramref name="path"/>, replacing the file without ever leaving
    /// half of it. A failure is logged and reported as <see cref="MsgType.WriteFileError"/>; false then.
    /// </summary>
    public static bool WriteOutText(string path, string text) => WriteOut(path, Encoding.ASCII.GetBytes(text));

    /// <summary>Writes a file list (UTF-8 without a byte-order mark) to the data directory's "filelist.txt", like <see cref="WriteOutText"/>.</summary>
    public static bool WriteOutFileList(string listText) => WriteOut(FileListName, Utf8.GetBytes(listText));

    private static bool WriteOut(string path, byte[] bytes)
    {
        if (!SafeResourceName.IsSafe(path))
        {
            RefuseKey(path);
            return false;
        }
        try
        {
            FirstUtil.CreateDirectory(FirstUtil.OutDir);
            AtomicFile.WriteAllBytes(FirstUtil.OutDir + path, bytes);
            FirstUtil.WriteLog("WriteText: {0} ok!", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error("WriteText: " + path + ": " + e.Message);
            FirstRecordMsg.Error(e.ToString(), MsgType.WriteFileError);
            return false;
        }
    }

    /// <summary>A key from a list or a server that would lead out of the data or staging directory: refused and reported.</summary>
    public static void RefuseKey(string key)
    {
        var message = "refused: the key leads out of the data directory: " + key;
        EngineConsole.Error(message);
        FirstRecordMsg.Error(message, MsgType.WriteFileError);
    }

    /// <summary>
    /// Prepares the data directory once per launch, after the package's lists are
    /// read. Returns true when this is the first launch after installation (the
    /// directory was created now, or an interrupted first preparation was redone).
    /// </summary>
    public static bool InitOutDir(string packVersion, string packageVersionText, string packageFileList)
    {
        var outDir = FirstUtil.OutDir;
        if (!Directory.Exists(outDir))
        {
            CreateOutDir(outDir);
            WriteFreshFiles(packVersion, packageVersionText, "");
            FirstUtil.WriteLog("create out dir {0}", packVersion);
            return true;
        }
        if (IsInterruptedPreparation(outDir))
        {
            FirstUtil.WriteLog("out dir {0} is incomplete; preparing it again for {1}", outDir, packVersion);
            WriteFreshFiles(packVersion, packageVersionText, ProvenDataList(outDir));
            return true;
        }
        if (FirstLine(ReadOut(PackVersionName)) == packVersion)
        {
            FirstUtil.WriteLog("PackVersion match ok");
            return false;
        }
        WriteOutText(PackVersionName, packVersion);
        WriteOutText(InitPackName, "0");
        if (CompareVersions(ReadVersion(ReadOut(VersionName)), packVersion) >= 0) return false;
        DropStaleEntries(packageFileList);
        return false;
    }

    private static void CreateOutDir(string outDir)
    {
        try
        {
            Directory.CreateDirectory(outDir);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFileException(e);
        }
        FirstUtil.WriteLog("delete:" + outDir);
        try
        {
            if (Directory.Exists(outDir))
            {
                foreach (var file in Directory.EnumerateFiles(outDir)) File.Delete(file);
                foreach (var dir in Directory.EnumerateDirectories(outDir)) Directory.Delete(dir, recursive: true);
            }
            if (!Directory.Exists(outDir)) Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFileException(e);
        }
    }

    private static void ReportFileException(Exception e)
    {
        EngineConsole.Error(e.Message);
        FirstRecordMsg.Error(e.ToString(), MsgType.HandleFileException);
    }

    // The list comes last: until it is written, a killed preparation is found incomplete again.
    private static void WriteFreshFiles(string packVersion, string packageVersionText, string dataList)
    {
        WriteOutText(VersionName, packageVersionText);
        WriteOutText(InitPackName, "0");
        WriteOutText(PackVersionName, packVersion);
        WriteOutFileList(dataList);
    }

    // An empty "filelist.txt" is what preparation writes; a missing one, or a marker without its value, is not.
    private static bool IsInterruptedPreparation(string outDir) =>
        !File.Exists(outDir + FileListName)
        || FirstLine(ReadOut(PackVersionName)).Length == 0
        || ReadVersion(ReadOut(VersionName)).Length == 0;

    /// <summary>The data directory's list without the entries whose file is missing or no longer has the listed CRC.</summary>
    private static string ProvenDataList(string outDir)
    {
        var listed = ParseList(ReadOut(FileListName), "sd");
        var proven = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, crc) in listed)
        {
            if (!SafeResourceName.IsSafe(key)) continue;
            var file = outDir + key;
            try
            {
                if (File.Exists(file) && Crc32.ToText(Crc32.Compute(File.ReadAllBytes(file))) == crc) proven[key] = crc;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error("out dir check: " + key + ": " + e.Message);
            }
        }
        return FormatList(proven);
    }

    private static void DropStaleEntries(string packageFileList)
    {
        InitAppFileList(packageFileList);
        InitSdFileList(ReadOut(FileListName));
        foreach (var (key, crc) in _appFileDic!)
            if (_sdFileDic!.TryGetValue(key, out var installed) && installed != crc) _sdFileDic.Remove(key);
        WriteOutFileList(FormatList(_sdFileDic!));
    }

    /// <summary>The text of a data-directory file, or null when it is missing or cannot be read.</summary>
    public static string? ReadOut(string name)
    {
        var file = FirstUtil.OutDir + name;
        try
        {
            return File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error("read " + name + ": " + e.Message);
            return null;
        }
    }
}
