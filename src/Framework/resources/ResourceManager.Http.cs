using System.Collections;
using Engine.Assets;
using Engine.Audio;
using Engine.Web;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>Load types of the HTTP fetches: what the request asks for and what the callback gets.</summary>
    public const int LoadTypeText = 1, LoadTypeBytes = 2, LoadTypeTexture = 3, LoadTypeBundle = 4;

    /// <summary>
    /// Fetches a URL and answers, on a later frame, with the body as text (1), bytes (2),
    /// a texture (3), an opened bundle (4) or nothing (any other type), and the URL given.
    /// A failure answers empty, then is logged and reported.
    /// </summary>
    public void LoadHttpAsset(string path, int loadType, LoadAssetFinish? callback) => StartRoutine(Fetch(path, loadType, callback, true));

    /// <summary>As <see cref="LoadHttpAsset"/>, without logging or reporting failures.</summary>
    public void LoadHttpAssetNotLog(string path, int loadType, LoadAssetFinish? callback) => StartRoutine(Fetch(path, loadType, callback, false));

    /// <summary>As <see cref="LoadHttpAsset"/>, but a failure is logged and reported before the callback.</summary>
    public void LoadHttpAssetByWWW(string path, int loadType, LoadAssetFinish? callback) => StartRoutine(FetchLoggedFirst(path, loadType, callback));

    /// <summary>
    /// Fetches a key file or server list as text, no longer than the key-file cap; a failure
    /// answers empty, then reports which host failed.
    /// </summary>
    public void LoadKeyFile(string path, int loadType, bool isBakHost, LoadAssetFinish? callback) =>
        StartRoutine(FetchKeyFile(path, loadType, isBakHost, callback));

    /// <summary>Posts a form and answers with the response text, or empty on failure (then reported, not logged).</summary>
    public void FormPost(string url, WebForm form, Action<string>? callback) => StartRoutine(Post(url, form, callback));

    /// <summary>
    /// Where a sound bank can be read: downloaded first (cut at its signed length, CRC- and
    /// signature-checked, stored in the data directory) when it is only on the update server;
    /// the data-directory path when it is there (answered at once); else its place in the
    /// package (answered at once). Empty on failure.
    /// </summary>
    public void GetBankPath(string path, Action<string>? callback)
    {
        if (serverFileDic.TryGetValue(path, out var needCrc)) StartRoutine(FetchBank(path, needCrc, callback));
        else if (sdFileDic.ContainsKey(path)) AnswerText(callback, DataPathOf(path));
        // Where the audio layer reads packaged banks; the bank's file name follows directly.
        else AnswerText(callback, AudioSystem.PackageDataLocation + path);
    }

    private IEnumerator FetchBank(string path, string needCrc, Action<string>? callback)
    {
        var relative = PlatformFolder + "/" + path;
        using var request = UpdateVerifier.LimitToSigned(WebRequest.Get(ChangeHttpPath(relative, needCrc, false)), relative).Send();
        yield return request;
        if (!UpdateVerifier.Transferred(request))
        {
            ResourceReport.LogAndSend(RecordType.DownNetResFail, $"{request.Url} download error: {request.Error}");
            AnswerText(callback, "");
            yield break;
        }
        if (!PassesChecks(path, relative, needCrc, request) || !WriteOutFile(relative, request.Bytes!))
        {
            AnswerText(callback, "");
            yield break;
        }
        serverFileDic.Remove(path);
        sdFileDic[path] = needCrc;
        AnswerText(callback, DataPathOf(path));
    }

    private IEnumerator Fetch(string path, int loadType, LoadAssetFinish? callback, bool log)
    {
        using var request = RequestFor(path, loadType).Send();
        yield return request;
        if (!request.Succeeded)
        {
            var text = $"{request.Url} download error: {request.Error}";
            Answer(callback, null, path);
            if (log) ResourceReport.LogAndSend(RecordType.DownNetResFail, text);
            yield break;
        }
        Answer(callback, ResultOf(request, loadType), path);
    }

    private IEnumerator FetchLoggedFirst(string path, int loadType, LoadAssetFinish? callback)
    {
        using var request = RequestFor(path, loadType).Send();
        yield return request;
        if (!request.Succeeded)
        {
            ResourceReport.LogAndSend(RecordType.DownNetResFail, $"Error Path:{path}||Error Msg:{request.Error}");
            Answer(callback, null, path);
            yield break;
        }
        Answer(callback, ResultOf(request, loadType), path);
    }

    private IEnumerator FetchKeyFile(string path, int loadType, bool isBakHost, LoadAssetFinish? callback)
    {
        // A key file longer than its cap is cut there and fails like any other.
        using var request = DownloadLimits.LimitKeyFile(WebRequest.Get(path)).Send();
        yield return request;
        if (request.Succeeded)
        {
            Answer(callback, request.Text, path);
            yield break;
        }
        Answer(callback, null, path);
        var type = (isBakHost, loadType == LoadTypeBytes) switch
        {
            (true, true) => RecordType.BakHostServerList,
            (true, false) => RecordType.BakHostKeyFile,
            (false, true) => RecordType.MainHostServerList,
            (false, false) => RecordType.MainHostKeyFile,
        };
        ResourceReport.LogAndSend(type, GetErrorInfo(request, isBakHost ? "BakHost Download Error:" : "MainHost Download Error:"));
    }

    private static IEnumerator Post(string url, WebForm form, Action<string>? callback)
    {
        using var request = DownloadLimits.LimitHttpAsset(WebRequest.Post(url, form)).Send();
        yield return request;
        if (!request.Succeeded)
        {
            AnswerText(callback, "");
            ResourceReport.Send(RecordType.DownNetResFail, $"{request.Url} Post error: {request.Error}");
            yield break;
        }
        AnswerText(callback, request.Text);
    }

    // A body longer than the cap is cut there and fails with a text that says so.
    private static WebRequest RequestFor(string url, int loadType) => DownloadLimits.LimitHttpAsset(loadType switch
    {
        LoadTypeTexture => WebRequest.GetTexture(url),
        LoadTypeBundle => WebRequest.GetBundle(url),
        _ => WebRequest.Get(url),
    });

    private static object? ResultOf(WebRequest request, int loadType) => loadType switch
    {
        LoadTypeText => request.Text,
        LoadTypeBytes => request.Bytes,
        LoadTypeTexture => request.Texture,
        LoadTypeBundle => request.Bundle,
        _ => null,
    };

    private static void AnswerText(Action<string>? callback, string text)
    {
        if (callback == null) return;
        try
        {
            callback(text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
