namespace Services.Game;

/// <summary>
/// The sample game's messages, carried in data frames (type 3): body[0] is 3,
/// body[1] the message kind, then its fields. Texts are a 16-bit big-endian
/// byte count and UTF-8 bytes (as the client's encoder writes a string).
/// </summary>
public static class GameMessage
{
    /// <summary>Client: 03 01 any bytes. Server: the same body back to the sender.</summary>
    public const byte Echo = 1;

    /// <summary>Client: 03 02 text. Server, to every session: 03 02 sender-name text.</summary>
    public const byte Chat = 2;

    /// <summary>
    /// Client: 03 03 x y, the cell its hero stands on (16-bit big-endian each). Server, to every other
    /// session: 03 03 sender-name x y; and to a sender's first report, one such message per other session
    /// whose place is known, so a newcomer sees everyone already there.
    /// </summary>
    public const byte Position = 3;
}
