namespace Services.Game;

/// <summary>
/// The game server's limits. Every one of them bounds what clients can make the
/// server hold: connections, sessions, frames kept for a resume, bytes waiting
/// to be sent, and time spent waiting for a frame.
/// </summary>
public sealed class GameServerOptions
{
    /// <summary>Connections held at once; one more is closed as soon as it is accepted.</summary>
    public int MaxConnections { get; init; } = 10_000;

    /// <summary>Sessions kept, connected or waiting for a resume.</summary>
    public int MaxSessions { get; init; } = 10_000;

    /// <summary>How long a session without a connection is kept for a resume.</summary>
    public TimeSpan DetachedSessionLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Frames kept per session for a resume.</summary>
    public int BacklogFrames { get; init; } = 1024;

    /// <summary>Bytes of frames kept per session for a resume.</summary>
    public int BacklogBytes { get; init; } = 1024 * 1024;

    /// <summary>Bytes queued for a client that has not taken them yet; a client that lets more pile up is dropped.</summary>
    public int SendQueueBytes { get; init; } = 1024 * 1024;

    /// <summary>A connection that completes no frame for this long is closed (clients send a heartbeat every few seconds).</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);
}
