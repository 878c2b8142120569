using System.Collections;
using System.Text;
using Engine.Assets;
using Engine.Bundles;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>Consecutive failures after which a download gives up (the fourth try is the last).</summary>
    private const int MaxDownloadFailures = 3;

    /// <summary>
    /// The download of a bundle that is only on the update server: cut at its signed
    /// length, CRC-checked, checked against the signed manifest, stored in the data
    /// directory, and queued again after a network failure, up to four tries in a row
    /// (the first with the CRC as the URL's version, the fourth on the backup host
    /// when there is one).
    /// </summary>
    private IEnumerator LoadWebAB(LoadResourceInfo record)
    {
        var url = loadWebFailDic.TryGetValue(record.bundleName, out var failures)
            ? ChangeHttpPath(record.loadPath, "", failures > 2)
            : ChangeHttpPath(record.loadPath, record.needCRC, false);
        object? value = null;
        using (var request = UpdateVerifier.LimitToSigned(WebRequest.Get(url), record.loadPath).Send())
        {
            yield return request;
            if (!UpdateVerifier.Transferred(request)) QueueRetry(request, record);
            else value = Downloaded(request, record);
        }
        LoadFinishHandler(record, value);
    }

    private void QueueRetry(WebRequest request, LoadResourceInfo record)
    {
        ResourceReport.LogAndSend(RecordType.DownLoadNetFileFail, GetErrorInfo(request, "Out Pack Res:"));
        var count = loadWebFailDic.GetValueOrDefault(record.bundleName) + 1;
        loadWebFailDic[record.bundleName] = count;
        if (count > MaxDownloadFailures)
        {
            loadWebFailDic.Remove(record.bundleName);
            return;
        }
        if (loadingDic.Remove(record.bundleName, out var callback))
        {
            LoadWaitingDic[record.orialPath] = LoadWaitingDic.TryGetValue(record.orialPath, out var waiting) ? waiting + callback : callback;
            if (!LoadWaitingList.Contains(record.orialPath)) LoadWaitingList.Add(record.orialPath);
        }
    }

    private object? Downloaded(WebRequest request, LoadResourceInfo record)
    {
        var bytes = request.Bytes ?? [];
        if (!PassesChecks(record.loadPath, record.loadPath, record.needCRC, request)) return null;
        object? value = null;
        try
        {
            value = ParseAb(Bundle.FromBytes(bytes, record.loadPath), record);
        }
        catch (InvalidDataException e)
        {
            ResourceReport.LogAndSend(RecordType.LoadLocalFileFail, $"Error Path:{record.loadPath}||Error Msg:{e.Message}");
        }
        if (WriteOutFile(record.loadPath, bytes))
        {
            serverFileDic.Remove(record.bundleName);
            sdFileDic[record.bundleName] = record.needCRC;
        }
        loadWebFailDic.Remove(record.bundleName);
        return value;
    }

    /// <summary>
    /// The CRC check of the file lists, then the signed length and SHA-256 of the manifest; a file
    /// that fails either is reported as a CRC error (<paramref name="name"/> as the reports name it).
    /// </summary>
    private static bool PassesChecks(string name, string key, string needCrc, WebRequest request)
    {
        var crc = Crc32.ToText(Crc32.Compute(request.Bytes ?? []));
        var signed = UpdateVerifier.CheckDownload(key, request, out var refusal);
        if (crc == needCrc && signed) return true;
        ResourceReport.LogAndSend(RecordType.CrcError, $"{name} crc error! down:{crc}  need:{needCrc}" + (signed ? "" : "  signed:" + refusal));
        return false;
    }

    /// <summary>
    /// The URL of a server file: the resource root (the backup one when asked and
    /// set) with <paramref name="version"/> (the cache stamp when empty) for "{0}",
    /// followed by <paramref name="fileName"/>.
    /// </summary>
    public static string ChangeHttpPath(string fileName, string version, bool isBakHost)
    {
        if (string.IsNullOrEmpty(version)) version = FirstUtil.GetCacheStamp();
        var root = isBakHost && !string.IsNullOrEmpty(FirstUtil.LoadRootPathBakHost) ? FirstUtil.LoadRootPathBakHost : GameDefine.LoadRootPath;
        return FirstUtil.FillTemplate(root, version) + fileName;
    }

    /// <summary>The report text of a failed request: key line, URL, error, status and every response header.</summary>
    public static string GetErrorInfo(WebRequest request, string keyInfo)
    {
        var text = new StringBuilder();
        text.Append(keyInfo).Append('\n');
        text.Append("url:").Append(request.Url).Append('\n');
        text.Append("errorInfo:").Append(request.Error).Append('\n');
        text.Append("responseCode:").Append(request.ResponseCode).Append('\n');
        text.Append("ResponseHeaders:").Append('\n');
        foreach (var (name, value) in request.ResponseHeaders) text.Append(name).Append(':').Append(value).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Stores bytes at the data directory followed by <paramref name="path"/>. False when
    /// it could not (the disk-full alert may be raised) or when the path would lead out
    /// of the data directory, which is refused and reported without writing.
    /// </summary>
    public bool WriteOutFile(string path, byte[] buf) => ReportWrite(path, TryWriteOut(path, buf));

    /// <summary>
    /// The write of <see cref="WriteOutFile"/> without its reports, callable from a worker thread:
    /// null when written, else the error. A refused path is an <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    internal static Exception? TryWriteOut(string path, byte[] buf)
    {
        if (!SafeResourceName.IsSafe(path)) return new UnauthorizedAccessException(RefusedPathText);
        var file = Util.OutDir + path;
        try
        {
            Util.CreateFileDirectory(file);
            AtomicFile.WriteAllBytes(file, buf);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    }

    /// <summary>The reports of a write made by <see cref="TryWriteOut"/>, on the main thread; true when it was written.</summary>
    internal bool ReportWrite(string path, Exception? error)
    {
        if (error == null) return true;
        if (error.Message == RefusedPathText)
        {
            ResourceReport.LogAndSend(RecordType.WriteFileError, ":::ExceMessage:" + RefusedPathText + "Write Error:" + path);
            return false;
        }
        ShowDiskFull(error.Message);
        Log.Debug(error.ToString());
        ResourceReport.Send(RecordType.WriteFileError, ":::ExceMessage:" + error.Message + "Write Error:" + path + ":::Stack:" + error.StackTrace);
        return false;
    }

    private const string RefusedPathText = "refused: the path leads out of the data directory";

    /// <summary>
    /// Raises the scripts' disk-full alert once per run, when the message says the disk is full
    /// ("Disk full", or "No space left on device" as this system words it).
    /// </summary>
    public void ShowDiskFull(string msg)
    {
        if (_haveShowDiskFull || string.IsNullOrEmpty(msg) || MainLua.Instance == null) return;
        if (!msg.Contains("Disk full", StringComparison.Ordinal) && !msg.Contains("No space left on device", StringComparison.Ordinal)) return;
        _haveShowDiskFull = true;
        MainLua.Instance.LuaAlertFunc(1);
    }
}
