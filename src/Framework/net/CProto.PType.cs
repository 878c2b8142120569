using Engine.Net;

namespace Client;

public static partial class CProto
{
    /// <summary>Message types; on the wire the type is the first body byte.</summary>
    public enum PType
    {
        /// <summary>What the receive operations return when no complete frame is buffered.</summary>
        none = -1,
        connect = FrameType.Connect,
        buff = FrameType.Buff,
        json = FrameType.Json,
        ping = FrameType.Ping,
        pong = FrameType.Pong,
    }
}
