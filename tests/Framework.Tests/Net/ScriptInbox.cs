using Client;

namespace Framework.Tests.Net;

/// <summary>Stands in the scripts' server-message slot and keeps what reaches it.</summary>
internal sealed class ScriptInbox : IDisposable
{
    public ScriptInbox() => CProto.ScriptListener = (body, socketType) => Messages.Add((body, socketType));

    public List<(byte[] Body, byte SocketType)> Messages { get; } = new();

    public void Dispose() => CProto.ScriptListener = null;
}
