namespace Engine.Net;

/// <summary>The first body byte of a frame: what kind of message it carries.</summary>
public static class FrameType
{
    /// <summary>Handshake request and the handshake and resume replies.</summary>
    public const byte Connect = 2;

    /// <summary>Data for the game's scripts.</summary>
    public const byte Buff = 3;

    /// <summary>A JSON message: counted like data, not handed to the scripts.</summary>
    public const byte Json = 4;

    /// <summary>Heartbeat from the client.</summary>
    public const byte Ping = 5;

    /// <summary>Heartbeat answer from the server.</summary>
    public const byte Pong = 6;

    /// <summary>Written into the type byte of an inbound frame whose checksum does not match.</summary>
    public const byte BadChecksum = 100;
}
