/*
 * Tests how reports enter and leave the queues of the launcher sender (FirstRecordMsg) and the
 * game sender (RecordMsg). Both senders are static, so the constructor and Dispose reset them
 * around each test. Most tests set isSending by hand, which makes a sender look busy: reports pile
 * up and can be counted, because Update sends nothing while the flag is set. One test uses its own
 * ReportQueue, and Entries empties the game queue to look at what was stored.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Diag;

namespace Framework.Tests.Diag;

/// <summary>Queueing rules of both senders, with the transport held (no post leaves).</summary>
public sealed class ReportQueueTests : IDisposable
{
    public ReportQueueTests()
    {
        FirstRecordMsg.Reset();
        RecordMsg.Reset();
    }

    public void Dispose()
    {
        FirstRecordMsg.Reset();
        RecordMsg.Reset();
    }

    [Fact]
    public void A_stalled_sender_keeps_at_most_one_hundred_reports()
    {
        FirstRecordMsg.isSending = true;
        RecordMsg.isSending = true;

        // One more than the queue holds: the report numbered 100 is refused on each side, and the
        // Update calls below remove nothing because both senders look busy.
        for (var i = 0; i < 101; i++)
        {
            FirstRecordMsg.Error("launcher " + i, MsgType.DownLoadNetFileFail);
            RecordMsg.Error(RecordType.AssetNotExist, "game " + i);
        }
        FirstRecordMsg.Update();
        RecordMsg.Update();

        Assert.Equal(100, FirstRecordMsg.msgCacheList.Count);
        Assert.Equal(100, RecordMsg.msgCacheList.Count);
    }

    [Fact]
    public void The_same_text_is_queued_once_unless_repeat_is_asked()
    {
        RecordMsg.isSending = true;

        RecordMsg.Error(RecordType.AssetNotExist, "missing a.ab");
        RecordMsg.Error(RecordType.AssetNotExist, "missing a.ab");
        // Repeats are recognised by text alone, so a different code does not make this a new
        // report.
        RecordMsg.Error(RecordType.CrcError, "missing a.ab");
        Assert.Equal(1, RecordMsg.msgCacheList.Count);

        // With repeat set, both calls are queued: 1 + 2 = 3. The empty texts after them are
        // ignored by both senders.
        RecordMsg.Error(RecordType.AssetNotExist, "missing b.ab", repeat: true);
        RecordMsg.Error(RecordType.AssetNotExist, "missing b.ab", repeat: true);
        RecordMsg.Error(RecordType.AssetNotExist, "");
        FirstRecordMsg.Error("", MsgType.CrcError);
        Assert.Equal(3, RecordMsg.msgCacheList.Count);
        Assert.Equal(0, FirstRecordMsg.msgCacheList.Count);
    }

    [Fact]
    public void A_text_dropped_by_a_full_queue_can_be_queued_again_later()
    {
        RecordMsg.isSending = true;
        for (var i = 0; i < 100; i++) RecordMsg.Error(RecordType.AssetNotExist, "filler " + i);
        // The queue already holds 100 entries, so this one is dropped. Its text must not be
        // remembered as queued, or the second attempt below would be taken for a repeat.
        RecordMsg.Error(RecordType.AssetNotExist, "late");

        RecordMsg.msgCacheList.Reset();
        // Set again after the queue's reset so that the sender still counts as busy.
        RecordMsg.isSending = true;
        RecordMsg.Error(RecordType.AssetNotExist, "late");

        Assert.Equal(1, RecordMsg.msgCacheList.Count);
    }

    [Fact]
    public void Records_are_queued_only_for_a_new_device_account_or_role()
    {
        RecordMsg.isSending = true;
        FirstRecordMsg.isSending = true;
        RecordMsg.IsNewDevice = RecordMsg.IsNewAccount = RecordMsg.IsNewRole = false;
        FirstRecordMsg.IsNewDevice = false;

        RecordMsg.Record(RecordType.TestMsg, "a");
        RecordMsg.Record1(RecordType.TestMsg, "b");
        RecordMsg.Record2(RecordType.TestMsg, "c");
        FirstRecordMsg.Record(MsgType.EnterGameLog, "d");
        Assert.Equal(0, RecordMsg.msgCacheList.Count + FirstRecordMsg.msgCacheList.Count);

        RecordMsg.IsNewAccount = true;
        FirstRecordMsg.IsNewDevice = true;
        // The same text goes in twice, because Record1 does not filter repeats as Error does. It
        // depends on IsNewAccount, the only game flag set here.
        RecordMsg.Record1(RecordType.TestMsg, "b");
        RecordMsg.Record1(RecordType.TestMsg, "b");
        FirstRecordMsg.Record(MsgType.EnterGameLog, "d");
        Assert.Equal(2, RecordMsg.msgCacheList.Count);
        Assert.Equal(1, FirstRecordMsg.msgCacheList.Count);
        // These flags are static, so they are put back for whatever test runs next.
        RecordMsg.IsNewAccount = false;
        FirstRecordMsg.IsNewDevice = false;
    }

    [Fact]
    public void Console_errors_asserts_and_exceptions_are_forwarded_within_their_allowance()
    {
        var echo = EngineConsole.Echo;
        EngineConsole.Echo = false;
        try
        {
            RecordMsg.Init();
            // Holds the sender so that forwarded lines stay in the queue for Entries to read.
            RecordMsg.isSending = true;
            for (var i = 0; i < 25; i++)
            {
                EngineConsole.Error("error " + i);
                EngineConsole.Assert("assert " + i);
                EngineConsole.Exception(new InvalidOperationException("exception " + i));
                EngineConsole.Warning("warning " + i);
                EngineConsole.Log("log " + i);
            }
        }
        finally
        {
            EngineConsole.Echo = echo;
        }

        // Of 25 lines of each kind, the first 20 errors, 5 asserts and 20 exceptions get through,
        // 45 in all. Warnings and plain logs add nothing. The errors kept are 0 to 19, so "error
        // 20" must be absent.
        var entries = Entries();
        Assert.Equal(20, entries.Count(e => e.msgType == RecordType.SystemError));
        Assert.Equal(5, entries.Count(e => e.msgType == RecordType.SystemAssert));
        Assert.Equal(20, entries.Count(e => e.msgType == RecordType.SystemException));
        Assert.Equal(45, entries.Count);
        Assert.DoesNotContain(entries, e => e.msg.Contains("error 20", StringComparison.Ordinal));
        Assert.StartsWith("Type:Error Cond:error 0 Stack:", entries[0].msg);
        Assert.StartsWith("Type:Exception Cond:InvalidOperationException: exception 0 Stack:", entries.First(e => e.msgType == RecordType.SystemException).msg);
        Assert.Equal([0, 0, 0, 0, 0], RecordMsg.restSysLogCount);
    }

    [Fact]
    public void Console_lines_from_many_threads_are_counted_exactly()
    {
        RecordMsg.isSending = true;
        // Each text is different, so the repeat filter plays no part. If the allowance were
        // checked and lowered without synchronisation, racing threads could queue more than 20 or
        // leave the counter off zero.
        Parallel.For(0, 200, i => RecordMsg.OnLogCallback("cond " + i, "", RecordMsg.LogTypeError));

        Assert.Equal(20, RecordMsg.msgCacheList.Count);
        Assert.Equal(0, RecordMsg.restSysLogCount[RecordMsg.LogTypeError]);
    }

    [Theory]
    [InlineData("Linux", "Linux", "Linux")]
    [InlineData("Windows 10", "Windows 10", "Windows 10")]
    [InlineData("iPhone OS 16.4 extra", "iOS", "16.4")]
    [InlineData("Linux 6.8.0-45-generic #45-Ubuntu SMP", "Linux", "#45-Ubuntu")]
    public void The_os_text_is_split_only_when_it_has_three_words(string description, string os, string version)
    {
        // With fewer than three words, the whole text serves as both name and version. Otherwise
        // the third word is the version, as in "#45-Ubuntu", and a leading "iPhone" is reported as
        // "iOS".
        FirstRecordMsg.SetDeviceInfo(description, "Model X", Reachability.ViaCarrierData);

        Assert.Equal(os, FirstRecordMsg.os);
        Assert.Equal(version, FirstRecordMsg.os_version);
        Assert.Equal("Model X", FirstRecordMsg.device_name);
        Assert.Equal("CarrierData", FirstRecordMsg.Nm);
    }

    [Fact]
    public void Queueing_before_the_game_sender_starts_consumes_reports_unsent()
    {
        // Init has not been called, so Update takes the report out of the queue without sending it
        // and leaves the sender free.
        RecordMsg.Error(RecordType.AssetNotExist, "too early");

        RecordMsg.Update();

        Assert.Equal(0, RecordMsg.msgCacheList.Count);
        Assert.False(RecordMsg.isSending);
    }

    [Fact]
    public void A_dispatch_that_throws_keeps_its_entry_and_blocks_the_sender()
    {
        var queue = new ReportQueue<RecordMsgVo>("a test sender");
        queue.TryAdd(new RecordMsgVo("first", 1, 0));
        queue.TryAdd(new RecordMsgVo("second", 1, 0));
        var calls = 0;

        // The first Update swallows the exception but leaves IsSending set, so the next two frames
        // do not call the dispatch again and both entries stay.
        for (var frame = 0; frame < 3; frame++)
            queue.Update(_ =>
            {
                calls++;
                throw new InvalidOperationException("broken");
            });

        Assert.Equal(1, calls);
        Assert.Equal(2, queue.Count);
        Assert.True(queue.IsSending);
    }

    /// <summary>
    /// Returns the queued game reports, oldest first, and empties the queue in doing so. Check
    /// counts on the queue before calling it.
    /// </summary>
    private static List<RecordMsgVo> Entries()
    {
        var list = new List<RecordMsgVo>();
        var queue = RecordMsg.msgCacheList;
        // Update hands out nothing while the flag is set. The loop ends because an entry is
        // removed once its dispatch returns normally.
        queue.IsSending = false;
        while (queue.Count > 0) queue.Update(e => list.Add(e));
        return list;
    }
}
