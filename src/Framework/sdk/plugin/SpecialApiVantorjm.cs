/*
 * Wraps SDK calls for the channel whose raw platform id is "274". The assistant pages go through
 * ShowAssiFunc, which sends one function id, while account settings, bind info and pay support are
 * calls by name alone. Both paths wrap the caller's callback with WithRawCode, which translates
 * the result code before passing the answer on. The page methods do not check the channel
 * themselves; IsVantorjm answers that question.
 */
using System.Globalization;

namespace OrbSDK.Plugin;

/// <summary>
/// The extra pages and account functions of the "274" publishing channel.
/// Every callback receives the channel's own code (<see cref="SpecialApiUtil.GetRawSpecialCode"/>).
/// </summary>
public static partial class SpecialApiVantorjm
{
    public const string ASSI_API_VERSION = "3.7.6.0";
    public const string SDK_API_VERSION = "3.7.14.0";

    /// <summary>
    /// The API_ strings are call names for the SDK's invoke, so changing the value of one used
    /// below changes which call is made.
    /// </summary>
    public const string API_VantorCheckAssiSupportFunc = "VantorCheckAssiFupportFunc";
    public const string API_VantorLoginByQRCodeFunc = "VantorLoginByQRCodeFunc";
    public const string API_VantorConfirmQRCodeLoginFunc = "VantorConfirmQRCodeLoginFunc";
    public const string API_VantorShare = "VantorShare";
    public const string API_VantorUploadPictureFunc = "VantorUploadPictureFunc";
    public const string API_VantorAssiSupportFunc = "VantorAssiSupportFunc";
    public const string API_VantorSenselessAccountSetFunc = "VantorSenselessAccountSetFunc";
    public const string API_VantorSenselessGetBindInfo = "VantorSenselessGetBindInfo";
    public const string API_VantorSenselessIsSupportPay = "VantorSenselessIsSupportPay";

    public const string KEY_ASSI_FUNCS = "Vantor_api_assi_funcs";
    public const string KEY_UPLOAD_LOADING_TOTAL_FUNCS = "Vantor_api_upload_loading_total_funcs";
    public const string KEY_UPLOAD_LOADING_CURRENT_FUNCS = "Vantor_api_upload_loading_current_funcs";

    public const string PARAM_KEY_QRC_URL = "Vantor_param_qrc_url";
    public const string PARAM_KEY_SHARE_ITEM_TITLE = "Vantor_param_share_item_title";
    public const string PARAM_KEY_SHARE_ITEM_DESC = "Vantor_param_share_item_desc";
    public const string PARAM_KEY_SHARE_ITEM_LINK = "Vantor_param_share_item_link";
    public const string PARAM_KEY_SHARE_ITEM_IMAGE_PATH = "Vantor_param_share_item_image_path";
    public const string PARAM_KEY_SHARE_ITEM_IS_ADD_PARMS = "Vantor_param_share_item_is_add_params";
    public const string PARAM_KEY_SHARE_TYPE = "Vantor_param_share_type";
    public const string PARAM_KEY_UPLOAD_PICTURE = "Vantor_param_upload_picture";
    public const string PARAM_KEY_UPLOAD_IS_SHRINK = "Vantor_param_upload_is_shrink";
    public const string PARAM_KEY_SENSELESS_GET_BINDINFO = "Vantor_param_get_bindinfo";

    public const int CODE_Vantor_GET_ASSI_SUPPORT_LIST_SUCCEED = 1;
    public const int CODE_Vantor_GET_ASSI_SUPPORT_LIST_FAILED = 0;
    public const int CODE_SUCCEED = 1;
    public const int CODE_FAILED = 0;
    public const int CODE_CANCLE = 2;
    public const int CODE_LOADING = 3;
    public const int CODE_SUCCESS_SENSELESS_UNBIND = 4;
    public const int CODE_SUCCESS_SENSELESS_BINDED = 5;
    /// <summary>
    /// The values 1 and 2 also belong to CODE_SUCCEED and CODE_CANCLE above, so a code has meaning
    /// only together with the call it answers.
    /// </summary>
    public const int CODE_PAY_SUPPORT = 1;
    public const int CODE_PAY_NOT_SUPPORT = 2;

    /// <summary>
    /// Compares exactly with the raw id that SpecialApiUtil keeps after its first non-empty answer,
    /// so "0274" would not match.
    /// </summary>
    public static bool IsVantorjm() => SpecialApiUtil.IsOrbPidRaw("274");

    public static void ShowAssiFunc(int assiFunc, OrbBack? callback)
    {
        var param = new OrbParam();
        // The id travels as culture-independent digits, so SHOW_OCS goes out as "2003". It is not
        // checked against AssiFunc.
        param.put(KEY_ASSI_FUNCS, assiFunc.ToString(CultureInfo.InvariantCulture));
        OrbSDK.invoke(API_VantorAssiSupportFunc, param, WithRawCode(callback));
    }

    public static void ShowOCS(OrbBack? callback) => ShowAssiFunc(AssiFunc.SHOW_OCS, callback);

    public static void ShowWebUser(OrbBack? callback) => ShowAssiFunc(AssiFunc.WEB_USER, callback);

    public static void ShowWebBBS(OrbBack? callback) => ShowAssiFunc(AssiFunc.WEB_BBS, callback);

    public static void ShowWebHome(OrbBack? callback) => ShowAssiFunc(AssiFunc.WEB_HOME, callback);

    public static void ShowWebGift(OrbBack? callback) => ShowAssiFunc(AssiFunc.WEB_GIFT, callback);

    public static void ShowSociety(OrbBack? callback) => ShowAssiFunc(AssiFunc.SHOW_SOCIETY, callback);

    /// <summary>
    /// The call name alone selects the action, so no OrbParam is built here or in the two methods
    /// below.
    /// </summary>
    public static void ShowAccountSetting(OrbBack? callback) =>
        OrbSDKApi<OrbSDKClient>.invoke(API_VantorSenselessAccountSetFunc, WithRawCode(callback));

    public static void GetBindInfo(OrbBack? callback) =>
        OrbSDKApi<OrbSDKClient>.invoke(API_VantorSenselessGetBindInfo, WithRawCode(callback));

    public static void IsSupportPay(OrbBack? callback) =>
        OrbSDKApi<OrbSDKClient>.invoke(API_VantorSenselessIsSupportPay, WithRawCode(callback));

    /// <summary>
    /// Returns a delegate even for a null callback, in which case the answer is dropped when it
    /// arrives. SDK code 1 reaches the caller as 0, -1 as 1 and -2 as 2, while a code such as 5
    /// passes unchanged, as do msg and dataStr.
    /// </summary>
    private static OrbBack WithRawCode(OrbBack? callback) =>
        (code, msg, dataStr) => callback?.Invoke(SpecialApiUtil.GetRawSpecialCode(code), msg, dataStr);
}
