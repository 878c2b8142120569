using System.Text;
using Engine.Bundles;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Web;
using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>A request has failed when it is not done or ended in anything but success.</summary>
    private static bool Failed(WebRequest? request) => request == null || !request.IsDone || !request.Succeeded;

    /// <summary>
    /// Where a small file is read from: the data directory's copy as a file URL when it
    /// exists (<paramref name="isLocal"/> false), else the package root's (<paramref name="isLocal"/> true).
    /// </summary>
    public static string GetPathNoTarget(string name, out bool isLocal)
    {
        if (isFileExists(name))
        {
            isLocal = false;
            return FirstUtil.GetFixPath(FirstUtil.OutDir + name);
        }
        isLocal = true;
        return FirstUtil.GetPackagePathNoTarget() + name;
    }

    /// <summary>
    /// Where a bundle (<paramref name="name"/> without ".ab") is read from: the data directory when
    /// its list has the key and the file is there (<paramref name="isLocal"/> false), else the package.
    /// </summary>
    public static string GetPath(string name, out bool isLocal)
    {
        var bundle = name + ".ab";
        var key = FirstUtil.platform + "/" + bundle;
        if (FirstResource.ContainSd(key) && File.Exists(FirstUtil.OutDir + key))
        {
            isLocal = false;
            return FirstUtil.GetFixPath(FirstUtil.OutDir + key);
        }
        isLocal = true;
        return FirstUtil.PackagePath + bundle;
    }

    /// <summary>The text of a package or data-directory read; "" after a failure, which is logged and reported.</summary>
    public static string getWebTxt(WebRequest request, bool isLocal, bool showLog)
    {
        using (request)
        {
            if (Failed(request))
            {
                ReportLocalFailure("loadError:" + request.Error);
                return "";
            }
            var text = isLocal && FirstUtil.XorKey != 0 ? FirstUtil.GetSimpleXorString(request.Bytes ?? []) : request.Text;
            if (showLog) WriteLog("WWW Value:" + text);
            return text;
        }
    }

    /// <summary>The picture of a texture read, or null after the same logging and report.</summary>
    public static Texture? getWebTex(WebRequest request, bool isLocal)
    {
        using (request)
        {
            if (Failed(request))
            {
                ReportLocalFailure("loadError:" + request.Error);
                return null;
            }
            if (!isLocal || FirstUtil.XorKey == 0) return request.Texture;
            var bytes = request.Bytes ?? [];
            FirstUtil.SimpleXor(bytes, FirstUtil.XorKey);
            try
            {
                return Texture.Decode(bytes, request.Url);
            }
            catch (InvalidDataException e)
            {
                ReportLocalFailure("loadError:" + e.Message);
                return null;
            }
        }
    }

    private static void ReportLocalFailure(string message)
    {
        EngineConsole.Error(message);
        FirstRecordMsg.Error(message, MsgType.LoadLocalFileFail);
    }

    /// <summary>
    /// Starts a plain GET of a key file as the current request, capped at the key-file size (or
    /// as <paramref name="limit"/> caps it); <paramref name="percentAdd"/> is added to the progress when it ends.
    /// </summary>
    public void BeginDownLoad(string url, int percentAdd, Func<WebRequest, WebRequest>? limit = null)
    {
        WriteLog("download file:" + url);
        _percentAdd = percentAdd;
        _wwwDown = (limit ?? DownloadLimits.LimitKeyFile)(WebRequest.Get(url)).Send();
    }

    /// <summary>
    /// Starts a bundle request as the current one; a scrambled package file is fetched
    /// as plain bytes and unscrambled when it ends.
    /// </summary>
    public void BeginDownLoadAb(string url, bool isLocal, int percentAdd)
    {
        WriteLog("download file:" + url);
        _percentAdd = percentAdd;
        _wwwDown = (isLocal && FirstUtil.XorKey != 0 ? WebRequest.Get(url) : WebRequest.GetBundle(url)).Send();
    }

    /// <summary>Ends the current bundle request: the bundle, or null after a logged and reported failure.</summary>
    public Bundle? EndLoadBundle(bool isLocal)
    {
        var request = _wwwDown;
        _wwwDown = null;
        if (request == null) return null;
        using (request)
            return TakeBundle(request, isLocal);
    }

    /// <summary>The bundle of a finished bundle request, or null after a logged and reported failure.</summary>
    public static Bundle? TakeBundle(WebRequest request, bool isLocal)
    {
        string message;
        if (Failed(request) && request.Result != WebResult.DataProcessingError)
        {
            message = string.Format("WWW Download Error:{0} Error Msg:{1}", request.Url, request.Error);
        }
        else
        {
            var bundle = request.Bundle ?? OpenScrambled(request, isLocal);
            if (bundle != null)
            {
                WriteLog("WWW Download Ok:{0} The File Size:{1}", request.Url, request.DownloadedBytes);
                return bundle;
            }
            message = string.Format("WWW Download Exception:{0} The File Size:{1}", request.Url, request.DownloadedBytes);
        }
        EngineConsole.Error(message);
        FirstRecordMsg.Error(message, MsgType.LoadLocalFileFail);
        return null;
    }

    private static Bundle? OpenScrambled(WebRequest request, bool isLocal)
    {
        if (!isLocal || FirstUtil.XorKey == 0 || request.Bytes is not { } bytes || !request.Succeeded) return null;
        FirstUtil.SimpleXor(bytes, FirstUtil.XorKey);
        try
        {
            return Bundle.FromBytes(bytes, request.Url);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>
    /// Ends the current key-file or file request: its text, or "" after a failure, which is
    /// logged and reported (as a key file of the main or backup host, or as a failed download).
    /// Either way the progress grows by the request's share.
    /// </summary>
    public string EndDownLoadTxt(bool isKeyFile, bool isBakHost)
    {
        using var request = EndDownLoad(isKeyFile, isBakHost);
        return request?.Text ?? "";
    }

    /// <summary>
    /// As <see cref="EndDownLoadTxt"/>, but hands over the request itself (null after a failure),
    /// for the caller to read and then release.
    /// </summary>
    public WebRequest? EndDownLoad(bool isKeyFile, bool isBakHost)
    {
        var request = _wwwDown;
        _wwwDown = null;
        ProcessPercent += _percentAdd;
        _percentAdd = 0;
        if (!Failed(request))
        {
            WriteLog("{0} download ok [{1}]", request!.Url, request.DownloadedBytes);
            return request;
        }
        var info = GetErrorInfo(request, isBakHost ? "BakHost Download Error:" : "MainHost Download Error:");
        var type = !isKeyFile ? MsgType.DownLoadNetFileFail : isBakHost ? MsgType.BakHostKeyFile : MsgType.MainHostKeyFile;
        EngineConsole.Error(info);
        FirstRecordMsg.Error(info, type);
        request?.Dispose();
        return null;
    }

    /// <summary>
    /// True when the current request succeeded and <paramref name="wrongBody"/> (when given) finds
    /// nothing wrong with its body (the request stays current for the caller); otherwise the failure
    /// is logged and reported as a main-host key file and the request is dropped.
    /// </summary>
    public bool CheckEndLoad(Func<WebRequest, string>? wrongBody = null)
    {
        var refusal = Failed(_wwwDown) ? null : wrongBody?.Invoke(_wwwDown!) ?? "";
        if (refusal == "") return true;
        var info = GetErrorInfo(_wwwDown, "MainHost Download Error:");
        if (refusal != null) info += "wrongBody:" + refusal + "\n";
        EngineConsole.Error(info);
        FirstRecordMsg.Error(info, MsgType.MainHostKeyFile);
        _wwwDown?.Dispose();
        _wwwDown = null;
        return false;
    }

    /// <summary>The report text of the current request.</summary>
    public string GetErrorInfo(string keyInfo) => GetErrorInfo(_wwwDown, keyInfo);

    /// <summary>A multi-line text about a failed request: the key line, URL, error, status and every response header.</summary>
    public static string GetErrorInfo(WebRequest? request, string keyInfo)
    {
        var text = new StringBuilder();
        text.Append(keyInfo).Append('\n');
        text.Append("url:").Append(request?.Url).Append('\n');
        text.Append("errorInfo:").Append(request?.Error).Append('\n');
        text.Append("responseCode:").Append(request?.ResponseCode ?? 0).Append('\n');
        text.Append("ResponseHeaders:").Append('\n');
        if (request != null)
            foreach (var (name, value) in request.ResponseHeaders) text.Append(name).Append(':').Append(value).Append('\n');
        return text.ToString();
    }
}
