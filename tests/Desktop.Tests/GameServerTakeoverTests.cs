/*
 * Checks that a game server blocked by a listener on its loopback port fails its first takeover
 * attempt, succeeds once that listener stops, and then accepts a client.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Net;
using Framework.Platform;
using Services.Game;

namespace Desktop.Tests;

public sealed class GameServerTakeoverTests
{
    [Fact]
    public void A_run_whose_game_port_was_taken_serves_it_once_the_other_lets_it_go()
    {
        // Port 0 lets the system pick a free port, so the number is only known after Start.
        var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port;
        using var takeover = new GameServerTakeover(new GameServer(FrameKeys.FromSettings(BuildSettings.Current), port));

        Assert.False(takeover.TryTakeOver());
        other.Stop();
        Assert.True(takeover.TryTakeOver());

        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        Assert.True(client.Connected);
    }
}
