using System.Net.Sockets;
using Engine.Diagnostics;
using Services.Game;

namespace Desktop;

/// <summary>
/// Stands by while another process serves the game port, and takes the port over once it is free
/// (tried once a second), so the players of a run that ended find a game server there again on their
/// next connect instead of none. Stops the server it started when disposed.
/// </summary>
public sealed class GameServerTakeover : IDisposable
{
    private readonly GameServer _server;
    private readonly Timer _timer;
    private readonly object _gate = new();
    private bool _started;
    private bool _disposed;

    public GameServerTakeover(GameServer server)
    {
        _server = server;
        _timer = new Timer(_ => TryTakeOver(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>True once this run serves the port: started now or before.</summary>
    public bool TryTakeOver()
    {
        lock (_gate)
        {
            if (_started || _disposed) return _started;
            try
            {
                _server.Start();
                _started = true;
                EngineConsole.Log($"GAME: the game port was freed; this run serves it now on 127.0.0.1:{_server.Port}");
            }
            catch (SocketException)
            {
                // Still taken: tried again at the next tick.
            }
            return _started;
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_gate)
        {
            _disposed = true;
            if (_started) _server.Stop();
        }
    }
}
