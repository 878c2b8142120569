using Engine.Diagnostics;
using Microsoft.AspNetCore.Connections;

namespace Services.Game;

/// <summary>
/// Kestrel's entry into the game server: each accepted TCP connection becomes a
/// <see cref="GameConnection"/>, or is closed at once when the server already
/// holds its cap of connections.
/// </summary>
internal sealed class GameConnectionHandler(GameServer server) : ConnectionHandler
{
    private int _open;
    private int _count;

    public override async Task OnConnectedAsync(ConnectionContext context)
    {
        var number = Interlocked.Increment(ref _count);
        try
        {
            if (Interlocked.Increment(ref _open) > server.Options.MaxConnections)
            {
                EngineConsole.Warning($"GAME: connection {number} refused: {server.Options.MaxConnections} connections are open");
                return;
            }
            var connection = new GameConnection(server, context, number);
            if (!server.Register(connection)) return;
            server.Trace($"{connection.Label}: from {context.RemoteEndPoint}");
            await connection.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }
}
