using Engine.Diagnostics;

namespace Framework.Diag;

/// <summary>
/// The pumping of both report queues: the launcher calls <see cref="Pump"/> every
/// frame for the life of the process (one dispatch per sender per frame at most)
/// and <see cref="FlushAtQuit"/> at quit, which keeps pumping for at most
/// <see cref="QuitFlushLimit"/>, so reports raised in the last frames are not lost with the process.
/// </summary>
public static class ReportPump
{
    public static readonly TimeSpan QuitFlushLimit = TimeSpan.FromSeconds(3);

    /// <summary>One frame's dispatch: the launcher's sender, then the game's.</summary>
    public static void Pump()
    {
        FirstRecordMsg.Update();
        RecordMsg.Update();
    }

    /// <summary>Whether both senders have nothing queued and nothing in flight.</summary>
    public static bool IsIdle =>
        !FirstRecordMsg.isSending && !RecordMsg.isSending && FirstRecordMsg.msgCacheList.Count == 0 && RecordMsg.msgCacheList.Count == 0;

    /// <summary>Pumps until both senders are idle or <paramref name="limit"/> has passed; true when idle.</summary>
    public static bool Flush(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            Pump();
            if (IsIdle) return true;
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(5);
        }
    }

    /// <summary>The quit step of whatever pumps the queues: one last flush, bounded by <see cref="QuitFlushLimit"/>.</summary>
    public static void FlushAtQuit()
    {
        if (!Flush(QuitFlushLimit))
            EngineConsole.Warning($"REPORT: reports still unsent after {QuitFlushLimit.TotalSeconds:0} s at quit are lost");
    }
}
