using Tests.Shared.Reports;
using Engine.Diagnostics;
using Framework.Diag;
using Services.Collect;

namespace Framework.Tests.Diag;

/// <summary>
/// A real collection service on a free loopback port over a fresh SQLite file,
/// both senders reset and pointed at it, and the transport's settings aimed at
/// the service's own resolver.
/// </summary>
public abstract class ReportFixture : IDisposable
{
    protected const string AppId = "test-app";
    private readonly bool _echo = EngineConsole.Echo;

    protected ReportFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "report-tests", Guid.NewGuid().ToString("N"));
        DatabasePath = Path.Combine(Folder, "reports.db");
        Service = new CollectService(DatabasePath);
        Service.Start();
        EngineConsole.Echo = false;

        FirstRecordMsg.Reset();
        RecordMsg.Reset();
        Endpoint = Service.EndpointFor(AppId);
        FirstRecordMsg.Record_Url = Endpoint;
        FirstRecordMsg.IsNewDevice = false;
        FirstRecordMsg.device = "android";
        FirstRecordMsg.did = "device-7";
        FirstRecordMsg.device_name = "Desk 1";
        FirstRecordMsg.game_version = "1.2.3";
        FirstRecordMsg.os = "Linux";
        FirstRecordMsg.os_version = "6.8";
        FirstRecordMsg.Nm = "WIFI";
        FirstRecordMsg.Mno = "op";
        FirstRecordMsg.channel = "ch";
        FirstRecordMsg.geo = "here";
        RecordMsg.suid = "0";
        RecordMsg.selectServerId = 0;
        RecordMsg.roleName = "";

        var transport = AppPerMonitoring.Inst;
        transport.timeout = 5000;
        transport.collectionHost = "collect.invalid";
        transport.resolverUrl = $"http://127.0.0.1:{Service.Port}";
        transport.proxyPort = Service.Port;
    }

    protected string Folder { get; }
    protected string DatabasePath { get; }
    protected CollectService Service { get; }
    protected string Endpoint { get; }

    /// <summary>Pumps both senders, as the launcher does every frame, until both are idle and empty.</summary>
    protected static int PumpUntilIdle(int maxFrames = 2000)
    {
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            ReportPump.Pump();
            if (Idle()) return frame;
            Thread.Sleep(2);
        }
        throw new TimeoutException("the report senders did not drain");
    }

    protected static bool Idle() =>
        FirstRecordMsg.msgCacheList.Count == 0 && RecordMsg.msgCacheList.Count == 0 && !FirstRecordMsg.isSending && !RecordMsg.isSending;

    /// <summary>Waits (bounded) until the file holds <paramref name="count"/> rows, then returns them, oldest first.</summary>
    protected List<Dictionary<string, object>> WaitForRows(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var rows = Rows();
            if (rows.Count >= count || DateTime.UtcNow > deadline) return rows;
            Thread.Sleep(10);
        }
    }

    protected List<Dictionary<string, object>> Rows() => ReportRows.Read(DatabasePath);

    public virtual void Dispose()
    {
        FirstRecordMsg.Reset();
        RecordMsg.Reset();
        FirstRecordMsg.Record_Url = "";
        Service.Dispose();
        EngineConsole.Echo = _echo;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
