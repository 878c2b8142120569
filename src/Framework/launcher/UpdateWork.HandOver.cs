using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using Framework.Resources;
using OrbSDK;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>
    /// The hand-over: the control file's replacement script bundle first (when it names one),
    /// then the boot component joins "MainController".
    /// </summary>
    private IEnumerator LoadScenes()
    {
        if (luaMainUrl.Length > 0 && luaMainCrc.Length > 0 && loadRootPath.Length > 0)
        {
            var stored = false;
            yield return ReplaceScriptBundle(ok => stored = ok);
            if (!stored) yield break;
        }
        FirstUtil.AddStepLog("9,LoadScene:");
        OrbLog.logloadFinishBeforeLogin();
        var controller = SceneObject.Find(MainControllerName);
        if (controller == null)
        {
            EngineConsole.Error($"LAUNCH: the launch scene has no \"{MainControllerName}\"; the game cannot start");
            yield break;
        }
        controller.AddComponent<MainControl>();
    }

    private IEnumerator ReplaceScriptBundle(Action<bool> stored)
    {
        var fileName = luaMainUrl[(luaMainUrl.LastIndexOf('/') + 1)..];
        var target = fileName.Length > 0 ? luaMainUrl.Replace(fileName, "lua_main.ab", StringComparison.Ordinal) : luaMainUrl + "lua_main.ab";
        // The bytes go in under the target's key, so they must be the ones the accepted manifest signed for that
        // key: a control line naming some other signed file cannot put it in the script bundle's place.
        var request = UpdateVerifier.LimitToSigned(WebRequest.Get(changePath(luaMainUrl, luaMainCrc, false)), target).Send();
        yield return request;
        using (request)
        {
            if (!UpdateVerifier.Transferred(request))
            {
                FirstRecordMsg.Error(GetErrorInfo(request, "Host Update Res:"), MsgType.DownLoadNetFileFail);
                Stop(FirstLang.FIRST_MSG_12 + luaMainUrl);
                yield break;
            }
            var bytes = request.Bytes ?? [];
            var crc = Crc32.ToText(Crc32.Compute(bytes));
            var signedRefusal = "";
            if (crc != luaMainCrc || !UpdateVerifier.CheckDownload(target, request, out signedRefusal))
            {
                var message = crc != luaMainCrc
                    ? string.Format("{0} crc error! down:{1}  need:{2}", luaMainUrl, crc, luaMainCrc)
                    : $"{luaMainUrl} crc error! {UpdateVerifier.RefusedText}{signedRefusal}";
                WriteLog(message);
                FirstRecordMsg.Error(message, MsgType.CrcError);
                Stop(FirstLang.FIRST_MSG_13 + luaMainUrl);
                yield break;
            }
            if (!WriteOutFile(target, bytes))
            {
                Stop(FirstLang.FIRST_MSG_20 + luaMainUrl);
                yield break;
            }
            // The data directory's list names the new file, so the game reads it and the list stays true to the disk.
            FirstResource.FileSizeDic[target] = (bytes.Length + 1023) / 1024;
            var data = FirstResource.SdFileDic ?? new Dictionary<string, string>(StringComparer.Ordinal);
            data[target] = luaMainCrc;
            FirstResource.SetSdFileDic(data);
            WriteDataList();
            stored(true);
        }
    }

    /// <summary>The update view's button: opens the new package's download page and ends the application.</summary>
    public void UpdateClick()
    {
        WriteLog("返回确认");
        Engine.Runtime.Application.OpenUrl(FirstUtil.ApkUrl);
        FirstUtil.ExitApp(false);
    }
}
