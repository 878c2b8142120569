using Engine.Core;

namespace Framework.Host;

/// <summary>
/// Receives the Android side's messages on the launcher's object. The engine
/// delivers them on the main thread, in frame steps, like any other message.
/// </summary>
public sealed class AndroidActionHandler : Component
{
    /// <summary>Host commands from Java: none is handled on Android, so the text is accepted and dropped.</summary>
    public void AndroidBackCSharp(string param)
    {
    }

    /// <summary>Hands the text unchanged to the scripts' "AndroidCallBack", once the script host exists.</summary>
    public void AndroidBackLua(string param) => MainLua.Instance?.AndroidCallBack(param);
}
