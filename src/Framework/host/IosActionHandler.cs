using System.Globalization;
using Engine.Core;
using Framework.Diag;

namespace Framework.Host;

/// <summary>
/// Receives the iOS side's messages on the launcher's object: host commands
/// ("InitSdk;id;name;type" with the device fields, "InitSdkOrb;key" with the
/// package unscrambling byte) and texts for the scripts' "IosCallBack".
/// Delivered by the engine on the main thread.
/// </summary>
public sealed class IosActionHandler : Component
{
    public const string InitSdk = "InitSdk";
    public const string InitSdkOrb = "InitSdkOrb";

    public void IosBackCSharp(string param)
    {
        if (param == null) return;
        var fields = param.Split(';');
        switch (fields[0])
        {
            case InitSdk when fields.Length >= 4:
                FirstRecordMsg.SetIosDeviceInfo(fields[1], fields[2], fields[3]);
                break;
            case InitSdkOrb when fields.Length >= 2:
                // A key that is not a decimal byte throws here, before anything is stored.
                UpdateWork.FirstUtil.XorKey = byte.Parse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture);
                UpdateWork.UpdateWork.Instance?.InitOrb();
                break;
        }
    }

    /// <summary>Hands the text unchanged to the scripts' "IosCallBack", once the script host exists.</summary>
    public void IosBackLua(string param) => MainLua.Instance?.IosCallBack(param);
}
