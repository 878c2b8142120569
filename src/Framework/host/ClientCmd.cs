using Engine.Core;

namespace Framework.Host;

/// <summary>
/// A developer's command console on the boot object: set the fields and
/// <see cref="RunNow"/>, and the next frame sends the cleaned command to the scripts.
/// </summary>
public sealed class ClientCmd : Component
{
    public string Cmd = "fly";
    public int Type;
    public string Param1 = "135";
    public string Param2 = "83";
    public string Param3 = "";
    public bool RunNow;

    protected override void OnStart() => RunNow = false;

    protected override void OnFrame()
    {
        if (!RunNow) return;
        Param1 = Clean(Param1);
        Param2 = Clean(Param2);
        Param3 = Clean(Param3);
        Cmd = Clean(Cmd);
        MainLua.Instance?.SendClientCmd(Cmd, Param1, Param2, Param3, Type);
        RunNow = false;
    }

    /// <summary>Trims both ends, then removes every carriage return, line feed and tab.</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Trim().Replace("\r", "").Replace("\n", "").Replace("\t", "");
    }
}
