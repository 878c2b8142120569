using Engine.Core;
using Framework.Host;
using Framework.Platform.Lua;

namespace Framework.Tests.Platform;

/// <summary>A fresh world and a Lua state with the framework's bound globals, as the script host makes it.</summary>
public abstract class BoundScriptFixture : IDisposable
{
    protected readonly ScriptVm Vm;

    protected BoundScriptFixture()
    {
        World.Reset();
        Vm = new ScriptVm();
        Vm.ExposeMarked(typeof(MainLua).Assembly);
    }

    public void Dispose()
    {
        Vm.Dispose();
        World.Reset();
    }
}
