namespace Services.Game;

/// <summary>
/// One player's session: its id, the last send id seen from the client, and the
/// frames sent to it, kept (within the frame and byte caps) so that a resumed
/// connection gets what the broken one lost. Guarded by the server's lock.
/// </summary>
internal sealed class GameSession
{
    private readonly Queue<byte[]> _backlog = new();
    private readonly int _backlogFrames;
    private readonly int _backlogBytes;
    private int _keptBytes;

    public GameSession(byte[] id, string name, GameServerOptions options)
    {
        Id = id;
        Name = name;
        _backlogFrames = options.BacklogFrames;
        _backlogBytes = options.BacklogBytes;
    }

    public byte[] Id { get; }

    public string Name { get; }

    /// <summary>Send id of the last data frame accepted from the client.</summary>
    public int LastSendId { get; set; }

    /// <summary>Counted frames sent since the handshake (heartbeat answers are not counted).</summary>
    public int SentCount { get; private set; }

    public GameConnection? Connection { get; set; }

    /// <summary>When the session lost its connection, for expiry.</summary>
    public DateTime DetachedAt { get; set; }

    /// <summary>The cell the client last reported for its hero; null before its first report.</summary>
    public (short X, short Y)? Position { get; set; }

    /// <summary>Counts, keeps and, when connected, sends one frame.</summary>
    public void Deliver(byte[] frame)
    {
        SentCount++;
        _backlog.Enqueue(frame);
        _keptBytes += frame.Length;
        while (_backlog.Count > _backlogFrames || (_keptBytes > _backlogBytes && _backlog.Count > 0))
            _keptBytes -= _backlog.Dequeue().Length;
        Connection?.Send(frame);
    }

    /// <summary>Sends again every kept frame after the first <paramref name="received"/>; returns how many were lost for good.</summary>
    public int Replay(int received)
    {
        var oldest = SentCount - _backlog.Count + 1;
        var lost = Math.Max(0, oldest - (received + 1));
        var index = oldest;
        foreach (var frame in _backlog)
        {
            if (index++ > received) Connection?.Send(frame);
        }
        return lost;
    }
}
