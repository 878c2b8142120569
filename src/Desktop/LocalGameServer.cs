using System.Net.Sockets;
using Engine.Diagnostics;
using Engine.Net;
using Framework.Platform;
using Services.Game;

namespace Desktop;

/// <summary>
/// The game server of a desktop run: started in this process on the build
/// settings' port (or the one --game-port names), which the server list the
/// sample game's scripts fetch points them at. When the port is
/// taken (another run's server, or <c>Services game</c>), the run goes on and
/// the game talks to that server.
/// </summary>
public static class LocalGameServer
{
    public const string PortKey = "gameServerPort";

    /// <summary>
    /// The server of this run on <paramref name="chosenPort"/> (null: the build settings' port), or null;
    /// <paramref name="standby"/> waits to take the port over when another process has it.
    /// </summary>
    public static GameServer? Start(int? chosenPort, out GameServerTakeover? standby)
    {
        standby = null;
        var port = chosenPort ?? BuildSettings.Current.GetInt(PortKey, -1);
        if (port is < 0 or > 65535)
        {
            EngineConsole.Warning($"GAME: the build settings have no \"{PortKey}\"; no game server in this run");
            return null;
        }
        var server = new GameServer(FrameKeys.FromSettings(BuildSettings.Current), port);
        try
        {
            server.Start();
        }
        catch (SocketException e)
        {
            EngineConsole.Warning($"GAME: cannot listen on 127.0.0.1:{port} ({e.Message}); the game talks to whatever listens there, and this run takes the port over if it is freed");
            standby = new GameServerTakeover(new GameServer(FrameKeys.FromSettings(BuildSettings.Current), port));
            return null;
        }
        return server;
    }
}
