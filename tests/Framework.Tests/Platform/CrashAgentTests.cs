/*
 * Follows a report from its sender through CrashAgent to the launcher's queue, which
 * LauncherReports reads back, and to the console. The agent keeps its state in static members, so
 * it is reset both before and after each test. A test must call Start with an application id
 * before sending, as nothing is filed without one.
 */
using Framework.Diag;
using Framework.Platform;
using Framework.Tests.Support;

namespace Framework.Tests.Platform;

public sealed class CrashAgentTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();
    private readonly LauncherReports _reports = new();

    // Other tests set the device's id, which the agent keeps as its user id.
    public CrashAgentTests() => CrashAgent.Reset();

    public void Dispose()
    {
        CrashAgent.Reset();
        _scope.Dispose();
    }

    [Fact]
    public void A_handled_exception_goes_to_the_log_and_the_launcher_queue_under_the_user_id()
    {
        CrashAgent.Start("app-1");
        CrashAgent.SetUserId("device-9");

        ReportSeam.SendHandledException("SendBytesAsync", "SendBytesAsync:01-02", "the stack");

        var report = Assert.Single(_reports.Of(RecordType.SystemException));
        Assert.Equal("Exception:SendBytesAsync User:device-9 Msg:SendBytesAsync:01-02 Stack:the stack", report);
        Assert.Contains(_scope.ConsoleTexts, t => t.Contains("CRASH: Exception:SendBytesAsync", StringComparison.Ordinal));
        Assert.Equal("app-1", CrashAgent.AppId);
    }

    [Fact]
    public void Without_an_application_id_the_agent_stays_off_and_files_nothing()
    {
        CrashAgent.Start("");

        // With the agent off, this call must neither throw nor queue anything.
        ReportSeam.SendHandledException("x", "y", "z");

        Assert.False(CrashAgent.IsStarted);
        Assert.Empty(_reports.All);
    }

    [Fact]
    public void The_step_log_reaches_the_agent_as_well_as_the_launcher_report()
    {
        FirstRecordMsg.Init();
        CrashAgent.Start("app-1");
        UpdateWork.FirstUtil.AddStepLog("1,InitWorker");

        UpdateWork.FirstUtil.SendStepLogList();

        // One send must give two reports: the launcher's own, and the agent's copy filed as a
        // system exception.
        Assert.Single(_reports.Of(MsgType.EnterGameLog));
        // No user id has been set since the reset, so nothing stands between "User:" and " Msg:".
        Assert.Single(_reports.Of(RecordType.SystemException), r => r.StartsWith("Exception:EnterGameLog User: Msg:1,InitWorker===", StringComparison.Ordinal));
    }
}
