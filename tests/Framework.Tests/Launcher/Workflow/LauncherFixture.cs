using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Diag;
using Framework.Host;
using Framework.Resources;
using Framework.Tests.Diag;
using Framework.Tests.Support;
using Engine.Web;
using Services.Update;
using UpdateWork;
using Work = UpdateWork.UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>
/// The launcher against the real update server on loopback, serving a copy of the
/// packed sample content, with its reports stored by a real collection service.
/// The update URL's stamp segment starts with "cdnres", so the backup host's
/// requests are told apart by "cdnres-bak". Boot, once handed over, runs a start
/// script that does nothing.
/// </summary>
public abstract class LauncherFixture : ReportFixture, IAsyncLifetime
{
    protected readonly LaunchSettingsScope Scope = new();
    protected readonly FrameDriver Driver = new(new HeadlessBackend());
    protected readonly LauncherSite Site;
    private readonly TimeSpan _stallTimeout = WebRequest.DefaultStallTimeout;
    protected UpdateServer Server = null!;

    protected LauncherFixture()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        Work.IsStopUpdate = false;
        WebRequest.DefaultStallTimeout = TimeSpan.FromSeconds(5);
        AppInfo.Reachability = Reachability.ViaLocalAreaNetwork;
        Site = new LauncherSite(Scope.Folder.File("site"));
        AppInfo.PackagePath = Site.PackagePath;
        var scripts = Directory.CreateDirectory(Scope.Folder.File("scripts")).FullName;
        File.WriteAllText(Path.Combine(scripts, "LuaStart.lua"), "function FirstInit() end");
        ResourceManager.ScriptFolder = scripts;
    }

    public async Task InitializeAsync()
    {
        Server = await UpdateServer.StartAsync(Site.ServerRoot);
        Work.UpdateUrlOverride = $"http://127.0.0.1:{Server.Port}/cdnres{{0}}/";
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    public override void Dispose()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        ResourceManager.ScriptFolder = null;
        Work.UpdateUrlOverride = null;
        Work.IsStopUpdate = false;
        WebRequest.DefaultStallTimeout = _stallTimeout;
        AppInfo.Reachability = Reachability.ViaLocalAreaNetwork;
        Framework.Platform.CrashAgent.Reset();
        Scope.Dispose();
        base.Dispose();
    }

    protected UpdateFaults Faults => Server.Faults;

    /// <summary>Builds the launch scene and starts the launcher, its reports going to the test's service.</summary>
    protected Work Launch()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        new SceneObject("LoadingPart") { Layer = Layers.UI };
        new SceneObject(Work.MainControllerName);
        var launcher = new SceneObject("UpdateWork") { Layer = Layers.UI }.AddComponent<Work>();
        FirstRecordMsg.Record_Url = Endpoint;
        return launcher;
    }

    /// <summary>Steps frames until the condition holds (bounded in real time).</summary>
    protected int RunUntil(Func<bool> until, int timeoutMs = 20_000) => FrameSteps.Until(Driver, until, timeoutMs);

    /// <summary>Runs the launcher until it hands over or stops.</summary>
    protected Work RunLauncher()
    {
        var launcher = Launch();
        RunUntil(() => launcher.IsFinished || launcher.IsStopped);
        return launcher;
    }

    protected static bool HandedOver => SceneObject.Find(Work.MainControllerName)?.GetComponent<MainControl>() != null;

    /// <summary>The reports stored so far with that code, after the launcher's queue has drained.</summary>
    protected List<string> ReportsOf(int code)
    {
        RunUntil(Idle);
        return Rows().Where(r => (long)r["code"] == code).Select(r => (string)r["code_msg"]).ToList();
    }

    protected static string Out(string key) => FirstUtil.OutDir + key;

    /// <summary>The requests the server saw for a file path: (stamp, path).</summary>
    protected IReadOnlyList<UpdateRequest> RequestsFor(string path) => Faults.RequestsFor(path);
}
