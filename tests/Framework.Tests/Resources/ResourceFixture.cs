using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Runtime;
using Engine.Updates;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using Framework.Resources;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>
/// A fresh world with a headless driver, the launch settings isolated, the data
/// folder in a temp directory and every game report captured.
/// </summary>
public abstract class ResourceFixture : IDisposable
{
    protected readonly LaunchSettingsScope Scope = new();
    protected readonly FrameDriver Driver;
    private readonly List<(int Type, string Text)> _reports = new();

    protected ResourceFixture()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        ResourceManager.ScriptFolder = null;
        ResourceManager.LauncherFileSize = FirstResource.GetFileSize;
        Driver = new FrameDriver(new HeadlessBackend());
        // Nothing is posted: the game sender has no endpoint, and the test reads its queue.
        RecordMsg.Reset();
    }

    /// <summary>Every game report queued so far, in order.</summary>
    protected List<(int Type, string Text)> Reports
    {
        get
        {
            while (RecordMsg.msgCacheList.Count > 0) RecordMsg.msgCacheList.Update(e => _reports.Add((e.msgType, e.msg)));
            return _reports;
        }
    }

    protected static ResourceManager Manager => ResourceManager.Instance!;

    protected IEnumerable<string> ReportsOf(int type) => Reports.Where(r => r.Type == type).Select(r => r.Text);

    public virtual void Dispose()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        ResourceManager.ScriptFolder = null;
        ResourceManager.LauncherFileSize = FirstResource.GetFileSize;
        RecordMsg.Reset();
        Scope.Dispose();
    }

    /// <summary>Steps frames until the condition holds (real time bounded, since files and sockets answer off the main thread).</summary>
    protected int Pump(Func<bool> until, int timeoutMs = 15_000) => FrameSteps.Until(Driver, until, timeoutMs);

    /// <summary>
    /// What the launcher does before it uses anything of a version: fetches the version's manifest and
    /// signature from <paramref name="versionRoot"/> (a URL ending in "/", the cache stamp filled in),
    /// capped like every key file, and hands them to the verifier. The package must be the one that
    /// trusts the signing key.
    /// </summary>
    protected UpdateManifest? AcceptSigned(string versionRoot, string version)
    {
        using var manifest = DownloadLimits.LimitManifest(WebRequest.Get(versionRoot + UpdateManifest.FileName)).Send();
        using var signature = DownloadLimits.LimitSignature(WebRequest.Get(versionRoot + ManifestSignature.FileName)).Send();
        Pump(() => manifest.IsDone && signature.IsDone);
        return UpdateVerifier.AcceptManifest(manifest, signature, version);
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++) Driver.Step();
    }

    /// <summary>A bundle of text assets.</summary>
    protected static byte[] TextBundle(params (string Name, string Text)[] assets)
    {
        var writer = new BundleWriter();
        foreach (var (name, text) in assets) writer.AddText(name, text);
        return writer.ToBytes();
    }

    /// <summary>Puts a bundle file into the data directory and lists it there.</summary>
    protected static void DataBundle(string bundleName, byte[] bytes)
    {
        var path = Util.OutDir + "Android/" + bundleName;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        ResourceManager.sdFileDic[bundleName] = Crc32.ToText(Crc32.Compute(bytes));
    }

    protected static void Manifest(params (string Bundle, string[] Dependencies)[] entries) =>
        Manager.abDepenceInfos = new BundleManifest(entries.ToDictionary(e => e.Bundle, e => (IReadOnlyList<string>)e.Dependencies));
}
