/*
 * Sends reports over HTTP to the fixture's collection service and reads them back from its
 * database. Some tests queue through a sender and pump until it is idle; others fill the shared
 * AppPerMonitoring instance with Fill and call Dispatch directly, counting completions. The
 * failure tests cover error answers, timeouts, refused connections and host names that do not
 * resolve, where the transport asks the resolver for an address and posts again. Throughout,
 * completion matters most, because a sender stays blocked until its dispatch signals it.
 */
using System.Net;
using System.Net.Sockets;
using Framework.Diag;

namespace Framework.Tests.Diag;

/// <summary>The transport and both senders against the real collection service and its SQLite file.</summary>
public sealed class ReportTransportTests : ReportFixture
{
    [Fact]
    public void A_launcher_report_arrives_with_every_field_as_queued()
    {
        // Contains &, =, %41, a line break and Chinese text, so faulty encoding or double decoding
        // would change it; %41 decoded once too often becomes "A".
        const string message = "WWW Download Error:http://cdn.example.com/a.ab?v=2&k=%41 Error Msg:下载失败\n第二行";
        FirstRecordMsg.Error(message, MsgType.DownLoadNetFileFail);

        PumpUntilIdle();

        var row = Assert.Single(WaitForRows(1));
        Assert.Equal(message, row["code_msg"]);
        Assert.Equal((long)MsgType.DownLoadNetFileFail, row["code"]);
        // Launcher reports carry no player, so server and account are both zero.
        Assert.Equal(0L, row["server_id"]);
        Assert.Equal("0", row["uid"]);
        Assert.Equal(AppId, row["app_id"]);
        Assert.Equal("device-7", row["did"]);
        Assert.Equal("android", row["device"]);
        Assert.Equal("Desk 1", row["device_name"]);
        Assert.Equal("1.2.3", row["game_version"]);
        Assert.Equal("Linux", row["os"]);
        Assert.Equal("6.8", row["os_version"]);
        Assert.Equal("op", row["mno"]);
        Assert.Equal("WIFI", row["nm"]);
        Assert.Equal("ch", row["channel"]);
        Assert.Equal("here", row["geo"]);
        Assert.InRange((long)row["log_time"], DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void A_game_report_carries_the_player_fields_and_the_role_prefix()
    {
        // Must come before the first report, since a game sender that has not started drops its
        // reports unsent.
        RecordMsg.Init();
        RecordMsg.Error(RecordType.AssetNotExist, "no role yet");
        // Sends the first report before the player fields change, so that each row belongs to one
        // state.
        PumpUntilIdle();
        RecordMsg.suid = "acc-5";
        RecordMsg.selectServerId = 31;
        RecordMsg.roleName = "勇者";
        RecordMsg.Error(RecordType.AssetNotExist, "with role");
        PumpUntilIdle();

        var rows = WaitForRows(2);
        // The stored text is role name, ":::" and message, so an empty role name still leaves the
        // separator.
        Assert.Equal(":::no role yet", rows[0]["code_msg"]);
        Assert.Equal("勇者:::with role", rows[1]["code_msg"]);
        Assert.Equal("acc-5", rows[1]["uid"]);
        Assert.Equal(31L, rows[1]["server_id"]);
        Assert.Equal((long)RecordType.AssetNotExist, rows[1]["code"]);
    }

    [Fact]
    public void Each_report_carries_the_time_it_was_queued()
    {
        // Holds the sender until both entries are queued. The first goes straight into the queue
        // with a chosen time, the second gets the current time from Error; the rows show that each
        // time travels with its own entry.
        FirstRecordMsg.isSending = true;
        FirstRecordMsg.msgCacheList.TryAdd(new FirstRecordMsgVo("old", MsgType.EnterGameLog, 1_600_000_000));
        FirstRecordMsg.Error("new", MsgType.EnterGameLog);
        FirstRecordMsg.isSending = false;

        PumpUntilIdle();

        var rows = WaitForRows(2);
        Assert.Equal(1_600_000_000L, rows[0]["log_time"]);
        Assert.True((long)rows[1]["log_time"] > 1_700_000_000L);
    }

    [Fact]
    public void An_http_error_still_releases_the_queue_for_the_next_report()
    {
        // The id in this path decodes to "bad id", with a space, which the service rejects.
        FirstRecordMsg.Record_Url = $"http://127.0.0.1:{Service.Port}/api/apm/bad%20id";
        FirstRecordMsg.Error("refused by the service", MsgType.CrcError);
        FirstRecordMsg.Update();
        // Does not pump while waiting: the dispatch's completion alone has to clear isSending,
        // even after an HTTP error.
        var frames = 1;
        while (FirstRecordMsg.isSending && frames++ < 5000) Thread.Sleep(1);
        Assert.False(FirstRecordMsg.isSending);

        FirstRecordMsg.Record_Url = Endpoint;
        FirstRecordMsg.Error("the next one", MsgType.CrcError);
        PumpUntilIdle();

        // A single row shows that the rejected report was neither stored nor sent again to the
        // valid address.
        Assert.Equal("the next one", Assert.Single(WaitForRows(1))["code_msg"]);
    }

    /// <summary>
    /// The ways a dispatch can end in the test below; each value selects an address there.
    /// </summary>
    public enum Failure
    {
        None,
        HttpError,
        Timeout,
        Refused,
        NameWithFailingResolver,
        NameWithEmptyAnswer,
    }

    [Theory]
    [InlineData(Failure.None)]
    [InlineData(Failure.HttpError)]
    [InlineData(Failure.Timeout)]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.NameWithFailingResolver)]
    [InlineData(Failure.NameWithEmptyAnswer)]
    public async Task Every_dispatch_signals_completion_exactly_once(Failure failure)
    {
        // Listens but never accepts. The system still completes the connection, so the post is
        // left waiting for an answer until it times out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var silentPort = ((IPEndPoint)silent.LocalEndpoint).Port;
        var transport = AppPerMonitoring.Inst;
        transport.timeout = 400;
        // Names under .invalid are reserved and do not resolve, which sends the last two cases to
        // the resolver. With NameWithEmptyAnswer the resolver can be reached but has no address
        // registered for the name.
        transport.apiUrl = failure switch
        {
            Failure.HttpError => $"http://127.0.0.1:{Service.Port}/api/apm/no/such/path",
            Failure.Timeout => $"http://127.0.0.1:{silentPort}/api/apm/x",
            Failure.Refused => $"http://127.0.0.1:{FreePort()}/api/apm/x",
            Failure.NameWithFailingResolver or Failure.NameWithEmptyAnswer => $"http://collect.invalid:{Service.Port}/api/apm/x",
            _ => Endpoint,
        };
        // Points the resolver at a closed port, so the lookup fails as well as the post.
        if (failure == Failure.NameWithFailingResolver) transport.resolverUrl = $"http://127.0.0.1:{FreePort()}";
        Fill(transport, "one dispatch");
        var completions = 0;

        // The time limit turns a dispatch that never finishes into a failure instead of a hung
        // test run.
        await transport.Dispatch(AppPerMonitoring.LauncherSender, () => Interlocked.Increment(ref completions)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, completions);
        Assert.Equal(failure == Failure.None ? 1 : 0, Rows().Count);
    }

    [Fact]
    public async Task An_unresolvable_host_is_reposted_through_the_resolved_address_with_a_failure_report()
    {
        // Two addresses are registered, and the failure report below must name the first,
        // 127.0.0.1.
        Service.Store.SetResolverAddresses("collect.invalid", "127.0.0.1;10.9.9.9");
        var transport = AppPerMonitoring.Inst;
        transport.apiUrl = $"http://collect.invalid:{Service.Port}/api/apm/{AppId}";
        // The text imitates further body fields; if it were not encoded, its "code=4001" could be
        // read as the report's code.
        const string message = "socket lost: &code=4001&code_msg=x 100% 断开";
        Fill(transport, message);
        transport.code = RecordType.SocketConnectException;
        // Set after Fill, which writes its own f_code. This is the code of the extra report about
        // the failed name lookup.
        transport.f_code = RecordType.ApmDnsFail;
        var completions = 0;

        await transport.Dispatch(AppPerMonitoring.GameSender, () => Interlocked.Increment(ref completions)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, completions);
        var rows = WaitForRows(2);
        Assert.Equal(2, rows.Count);
        Assert.Equal((long)RecordType.SocketConnectException, rows[0]["code"]);
        Assert.Equal(message, rows[0]["code_msg"]);
        Assert.Equal((long)RecordType.ApmDnsFail, rows[1]["code"]);
        Assert.StartsWith("ip:'127.0.0.1',status:'NameResolutionError',msg:'", (string)rows[1]["code_msg"]);
        Assert.Equal(rows[0]["did"], rows[1]["did"]);
        // Fill leaves log_time at 0, so equal times mean that the time was chosen once and used
        // for both posts.
        Assert.Equal(rows[0]["log_time"], rows[1]["log_time"]);
    }

    [Fact]
    public async Task Without_a_failure_code_only_the_repost_is_made()
    {
        Service.Store.SetResolverAddresses("collect.invalid", "127.0.0.1");
        var transport = AppPerMonitoring.Inst;
        transport.apiUrl = $"http://collect.invalid:{Service.Port}/api/apm/{AppId}";
        Fill(transport, "no failure report");
        // Zero turns off the extra report about the failed lookup; the repost itself still
        // happens.
        transport.f_code = 0;
        var completions = 0;

        await transport.Dispatch(AppPerMonitoring.GameSender, () => Interlocked.Increment(ref completions)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, completions);
        // Gives an unwanted second report time to arrive before the rows are counted.
        // WaitForRows(1) would return at the first row and could miss it.
        Thread.Sleep(100);
        Assert.Equal("no failure report", Assert.Single(Rows())["code_msg"]);
    }

    [Fact]
    public void A_sender_reaches_the_service_through_the_resolver_when_its_host_does_not_resolve()
    {
        Service.Store.SetResolverAddresses("collect.invalid", "127.0.0.1");
        FirstRecordMsg.Record_Url = $"http://collect.invalid:{Service.Port}/api/apm/{AppId}";
        FirstRecordMsg.Error("through the resolver", MsgType.UpdateFail);

        PumpUntilIdle();

        // One queued report leads to two rows: the repost, then the report of the failed lookup.
        var rows = WaitForRows(2);
        Assert.Equal("through the resolver", rows[0]["code_msg"]);
        Assert.StartsWith("ip:'127.0.0.1'", (string)rows[1]["code_msg"]);
        Assert.Equal((long)MsgType.ApmDnsFail, rows[1]["code"]);
        Assert.False(FirstRecordMsg.isSending);
    }

    /// <summary>
    /// Sets the report fields on the shared transport, which would otherwise keep values from an
    /// earlier dispatch. The address is left to the caller, and a test that needs another code or
    /// f_code must set it after this call. A log_time of 0 is replaced by the current time when the
    /// body is built.
    /// </summary>
    private void Fill(AppPerMonitoring transport, string message)
    {
        transport.code = MsgType.EnterGameLog;
        transport.code_msg = message;
        transport.server_id = 0;
        transport.uid = "0";
        transport.log_time = 0;
        transport.did = "device-7";
        transport.device = "android";
        transport.device_name = "Desk 1";
        transport.game_version = "1.2.3";
        transport.os = "Linux";
        transport.os_version = "6.8";
        transport.Mno = "op";
        transport.Nm = "WIFI";
        transport.channel = "ch";
        transport.geo = "here";
        transport.f_code = MsgType.ApmDnsFail;
    }

    /// <summary>
    /// Returns a port that was free a moment ago and has no listener once the probe closes, which
    /// is what the refused cases need.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
