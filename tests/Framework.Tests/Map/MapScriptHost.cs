using System.Text;
using Engine.Assets;
using Engine.Core;
using Framework.Host;

namespace Framework.Tests.Map;

/// <summary>A real script host in a fresh world whose start script is the given source; globals are read back as text.</summary>
internal sealed class MapScriptHost : IDisposable
{
    public MapScriptHost(string startSource)
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes(startSource));
        Host = new SceneObject("MainController").AddComponent<MainLua>();
    }

    public MainLua Host { get; }

    public void Run(string source) => Host.LuaEnv!.Run(source);

    public string Global(string name)
    {
        var l = Host.LuaEnv!.State;
        l.GetGlobal(name);
        var text = l.ToString(-1);
        l.Pop(1);
        return text;
    }

    public void Dispose() => World.Reset();
}
