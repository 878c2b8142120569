using Engine.Diagnostics;
using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    // Moves of the install run side by side; each waits on the file system's directory updates.
    private const int ParallelMoves = 8;

    /// <summary>
    /// Installs the staged files: makes them durable, moves them into the data directory, writes
    /// the data directory's list with the base entries, removes the staging directory, and lets
    /// the hand-over follow. Every file and the list are replaced whole, never half written, and
    /// the list names no file whose bytes are not on the disk.
    /// </summary>
    public void LoadComplete()
    {
        FirstUtil.AddStepLog("8,LoadComplete:");
        if (FlushStagedFiles(downList) is { } unflushed)
        {
            Stop(FirstLang.FIRST_MSG_20 + unflushed);
            return;
        }
        ForgetReplacedEntries();
        if (CopyOutTmpFile(downList) is { } failed)
        {
            Stop(FirstLang.FIRST_MSG_20 + failed);
            return;
        }
        WriteFileList();
        RemoveDir(OutTmpPath);
        downList.Clear();
        WriteLog("download all done.");
        Done();
    }

    // Before a listed file is replaced, the list stops naming its old CRC, so it never claims what the disk does not hold.
    private void ForgetReplacedEntries()
    {
        var data = FirstResource.SdFileDic;
        if (data == null) return;
        var replaced = false;
        foreach (var key in downList) replaced |= data.Remove(key);
        if (replaced) WriteDataList();
    }

    /// <summary>
    /// Staging leaves the bytes to the system's write-back; here they reach the disk, all files
    /// together, before any of them is moved where the data list names it. Returns the key that
    /// could not be flushed (logged and reported), or null.
    /// </summary>
    private static string? FlushStagedFiles(List<string> keys)
    {
        var staged = new List<string>(keys.Count);
        foreach (var key in keys)
            if (SafeResourceName.IsSafe(key)) staged.Add(OutTmpPath + key);
        if (AtomicFile.FlushToDisk(staged) is not var (file, error)) return null;
        var failed = file[OutTmpPath.Length..];
        EngineConsole.Error("install " + failed + ": " + error.Message);
        FirstRecordMsg.Error("Install Error:" + failed + ":::Stack:" + error, MsgType.WriteFileError);
        return failed;
    }

    /// <summary>
    /// Puts each staged file in its place in the data directory, replacing the old one in a single
    /// step (the staged file is moved: the staging directory goes right after). A key whose staged
    /// file is gone was moved by an interrupted install and checked by its download routine.
    /// Returns the key that could not be put in place (null when all were): the install cannot
    /// complete then, and the staged files left stay for the next launch. The moves run side by
    /// side; keys after an unsafe one are not moved, and what one failure leaves is what an
    /// interrupted install leaves: some files moved, none named by the list yet.
    /// </summary>
    public string? CopyOutTmpFile(IEnumerable<string> keys)
    {
        var all = keys as IReadOnlyList<string> ?? keys.ToArray();
        var safe = 0;
        while (safe < all.Count && SafeResourceName.IsSafe(all[safe])) safe++;
        var moved = new bool[safe];
        var failures = new Exception?[safe];
        Parallel.For(0, safe, new ParallelOptions { MaxDegreeOfParallelism = ParallelMoves }, i =>
        {
            try
            {
                moved[i] = MoveIntoPlace(all[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures[i] = e;
            }
        });
        for (var i = 0; i < safe; i++)
        {
            if (failures[i] is { } e)
            {
                EngineConsole.Error("install " + all[i] + ": " + e.Message);
                FirstRecordMsg.Error("Install Error:" + all[i] + ":::Stack:" + e, MsgType.WriteFileError);
                return all[i];
            }
            if (moved[i]) WriteLog("install: {0}", all[i]);
        }
        if (safe == all.Count) return null;
        FirstResource.RefuseKey(all[safe]);
        return all[safe];
    }

    // False when an interrupted install already moved it.
    private static bool MoveIntoPlace(string key)
    {
        var staged = OutTmpPath + key;
        var target = FirstUtil.OutDir + key;
        if (!File.Exists(staged) && File.Exists(target)) return false;
        FirstUtil.CreateFileDirectory(target);
        File.Move(staged, target, overwrite: true);
        return true;
    }

    /// <summary>The base entries join the data directory's list, which is written for the files that are there.</summary>
    public void WriteFileList()
    {
        var data = FirstResource.SdFileDic ?? new Dictionary<string, string>(StringComparer.Ordinal);
        if (FirstResource.BaseFileDic != null)
            foreach (var (key, crc) in FirstResource.BaseFileDic) data[key] = crc;
        FirstResource.ClearBaseFileDic();
        FirstResource.SetSdFileDic(data);
        WriteDataList();
    }

    private static void WriteDataList()
    {
        var data = FirstResource.SdFileDic!;
        FirstResource.WriteOutFileList(FirstResource.FormatList(data, key => File.Exists(FirstUtil.OutDir + key)));
    }

    /// <summary>Deletes a directory with everything in it; a failure is logged and reported.</summary>
    public static void RemoveDir(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error("RemoveDir " + path + ": " + e.Message);
            FirstRecordMsg.Error(e.ToString(), MsgType.HandleFileException);
        }
    }

    /// <summary>A staging write that failed: logged and reported; the text is the file's failure.</summary>
    private static string ReportStagingFailure(string path, Exception error)
    {
        EngineConsole.Error(error.Message);
        var text = "HotUpdate:::ExceMessage:" + error.Message + "Write Error:" + path + ":::Stack:" + error.StackTrace;
        FirstRecordMsg.Error(text, MsgType.WriteFileError);
        return text;
    }

    /// <summary>Stores bytes in the data directory; false when it could not (logged and reported).</summary>
    public static bool WriteOutFile(string path, byte[] bytes)
    {
        var error = Write(FirstUtil.OutDir, path, bytes);
        if (error == null)
        {
            WriteLog("WriteTmpFile: {0} ok!", path);
            return true;
        }
        EngineConsole.Error(error.Message);
        FirstRecordMsg.Error("Write Error:" + path + ":::Stack:" + error.StackTrace, MsgType.WriteFileError);
        return false;
    }

    /// <summary>
    /// Writes below a directory; null when written, else the error. A key that leads out of the
    /// directory is refused without writing. Safe from any thread (it logs and reports nothing).
    /// Unflushed writes (<paramref name="flushToDisk"/> false) are for staged files, which the
    /// install flushes together.
    /// </summary>
    internal static Exception? Write(string directory, string path, byte[] bytes, bool flushToDisk = true)
    {
        if (!SafeResourceName.IsSafe(path)) return new UnauthorizedAccessException("refused: the key leads out of the data directory");
        try
        {
            var file = directory + path;
            FirstUtil.CreateFileDirectory(file);
            if (flushToDisk) AtomicFile.WriteAllBytes(file, bytes);
            else AtomicFile.WriteAllBytesUnflushed(file, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }
}
