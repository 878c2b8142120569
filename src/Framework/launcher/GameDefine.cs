using Engine.Rendering;
using Framework.Platform;

namespace UpdateWork;

/// <summary>
/// The global settings the game proper and its scripts read and write. Boot
/// copies the launch settings in once; <see cref="Init"/> adds the settings of
/// the launch configuration file. Main thread only.
/// </summary>
[ScriptVisible]
public static partial class GameDefine
{
    public static string SERVERLIST_URL = "";
    public static bool isActiveSDK;
    public static string RECORD_URL = "";
    public static string FEEDBACK_TIP = "";
    public static string SDKName = "";

    /// <summary>Switches the local log on (the daily file and debug console lines).</summary>
    public static bool isShowLog;

    public static string GameName = "";
    public static string WelcomeWord = "";
    public static int tempAgentId = 1;
    public static string UpdateUrl = "";
    public static string LoadRootPath = "";
    public static string CheckHideCtr = "";
    public static string MixCodePre = "";
    public static int resType;
    public static int SpcType;
    public static string CtrPara1 = "";
    public static string CtrPara2 = "";
    public static bool IsMutLang;
    public static string Langs = "";
    public static string CurrLang = "";
    public static Texture? BgLoading;

    // Debug switches the scripts flip.
    public static bool EditorShowCollision;
    public static bool EditorShowTileLine;
    public static bool EditorNoTarget;
    public static bool EditorShowEffectTime;
    public static bool EditorShowAttr;
    public static bool EditorShowGoodsId;
    public static bool EditorClickBuy;
    public static long EditorShowAttrID = -1;
    public static string EditorRefreshPath = "";
    public static string EditorRefreshScript = "";
    public static int EditorBuyNum = 1;
    public static bool EditorBuyBind;

    /// <summary>Called with (sound name, object name) on every UI click.</summary>
    public static Action<string, string>? UIClickSound;

    public static bool TARGET_EDITOR => false;
    public static bool TARGET_ANDROID => true;
    public static bool TARGET_IOS => false;
    public static bool TARGET_STANDALONE => false;

    public static bool IsSpc() => SpcType > 0;
}
