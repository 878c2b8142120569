using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Runtime;
using Framework.Host;

namespace Framework.Tests.Host;

/// <summary>A fresh world with a headless driver and a script archive given as texts.</summary>
public abstract class HostFixture
{
    protected readonly FrameDriver Driver = new(new HeadlessBackend(fixedDelta: 0.02f));

    /// <summary>Prefix of test scripts: gives them the probe as the global "probe".</summary>
    protected const string ProbePrelude =
        "luanet.load_assembly('Framework.Tests'); probe = luanet.import_type('Framework.Tests.Host.ScriptProbe')\n";

    protected HostFixture()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        ScriptProbe.Calls.Clear();
    }

    protected static void Archive(params (string Name, string Source)[] scripts)
    {
        foreach (var (name, source) in scripts)
            MainLua.LuaDic[name] = new TextAsset(name, Encoding.UTF8.GetBytes(source));
    }

    /// <summary>Creates the script host on its own object, as boot does.</summary>
    protected static MainLua CreateHost(string startScript)
    {
        Archive(("LuaStart", ProbePrelude + startScript));
        return new SceneObject("MainController").AddComponent<MainLua>();
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Driver.Step();
    }
}
