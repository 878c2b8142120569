/*
 * Drives a SocketLayer over real loopback sockets and checks what it delivers, reports and logs.
 * Connect outcomes arrive through a callback, so the tests register it first, call Connect, and
 * then pump Update until an outcome is noted. Connected does this against a ScriptedPeer and hands
 * back a joined layer for the tests of sending, receiving and closing. Console and report captures
 * are opened before the action they watch.
 */
using System.Net;
using System.Net.Sockets;
using Framework.Diag;
using Framework.Net;

namespace Framework.Tests.Net;

public class SocketLayerTests
{
    /// <summary>
    /// Lets the system choose a free port and then stops listening on it, so that a connect there
    /// is refused. The port is not reserved: another process could in principle take it before the
    /// test connects.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static List<bool> Outcomes(SocketLayer layer)
    {
        // The list is returned empty and filled later by the callback, so a test can hold it while
        // it pumps Update.
        var outcomes = new List<bool>();
        layer.SetConnectCallback(outcomes.Add);
        return outcomes;
    }

    private static SocketLayer Connected(ScriptedPeer peer, byte socketNameType = 0)
    {
        var layer = new SocketLayer { SocketNameType = socketNameType };
        var outcomes = Outcomes(layer);
        layer.Connect("127.0.0.1", peer.Port, false);
        peer.Accept();
        Eventually.Until(() => outcomes.Count > 0, layer.Update, "the connect outcome");
        // One single true is demanded, so a repeated callback fails here and not in the test that
        // asked for the connection.
        Assert.Equal([true], outcomes);
        return layer;
    }

    [Fact]
    public void Connect_to_a_closed_port_is_logged_reported_and_closed_on_the_next_update()
    {
        using var console = new ConsoleCapture();
        using var reports = new ReportCapture();
        var layer = new SocketLayer();
        var outcomes = Outcomes(layer);

        layer.Connect("127.0.0.1", ClosedPort(), false);
        Eventually.Until(() => outcomes.Count > 0, layer.Update, "the connect outcome");
        // Five further updates give a second callback or a second close the chance to show up; one
        // outcome and one close line must remain.
        for (var i = 0; i < 5; i++) layer.Update();

        Assert.Equal([false], outcomes);
        Assert.Null(layer.client);
        var (type, text) = Assert.Single(reports.Reports);
        Assert.Equal(RecordType.SocketConnectException, type);
        // The words after "Message:" come from the operating system, so this expects a platform
        // that says "Connection refused".
        Assert.StartsWith("Message:Connection refused Stack:", text);
        Assert.Contains(console.Lines, l => l.StartsWith("SocketException", StringComparison.Ordinal));
        Assert.Equal(1, console.Count("Socket Close,type:0"));
    }

    [Fact]
    public void A_name_that_does_not_resolve_gives_one_report_no_socket_and_a_false_outcome_at_the_next_update()
    {
        using var reports = new ReportCapture();
        var layer = new SocketLayer();
        var outcomes = Outcomes(layer);

        // The top-level name "invalid" is reserved and does not resolve, so the lookup fails
        // whatever network the test runs on.
        layer.Connect("no-such-host.invalid", 4000, false);

        // The failure is already settled, but the callback is held back until Update and not
        // called from inside Connect.
        Assert.Empty(outcomes);
        Assert.Null(layer.client);
        layer.Update();
        Assert.Equal([false], outcomes);
        Assert.Equal(1, reports.Count(RecordType.GetHostAddresses, "域名解析不出IP"));
        Assert.False(layer.Connected);
    }

    [Theory]
    [InlineData("127.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("::1", AddressFamily.InterNetworkV6)]
    [InlineData("fe80::1", AddressFamily.InterNetworkV6)]
    public void A_literal_address_skips_lookup_and_chooses_its_family(string host, AddressFamily family)
    {
        var endPoint = SocketLayer.MakeEndPoint(host, 4000, out var chosen);

        Assert.Equal(family, chosen);
        Assert.Equal(IPAddress.Parse(host), endPoint!.Address);
        Assert.Equal(4000, endPoint.Port);
    }

    [Fact]
    public void Each_attempt_calls_back_exactly_once_and_a_retry_from_the_callback_is_not_closed()
    {
        using var peer = new ScriptedPeer();
        var layer = new SocketLayer();
        var outcomes = new List<bool>();
        var closedPort = ClosedPort();
        // The callback starts the second attempt while the first is still being reported. The
        // updates after both outcomes would show whether tidying up the failed attempt also closes
        // the new socket.
        layer.SetConnectCallback(ok =>
        {
            outcomes.Add(ok);
            if (!ok) layer.Connect("127.0.0.1", peer.Port, false);
        });

        layer.Connect("127.0.0.1", closedPort, false);
        Eventually.Until(() => outcomes.Count == 2, layer.Update, "both outcomes");
        for (var i = 0; i < 5; i++) layer.Update();

        Assert.Equal([false, true], outcomes);
        Assert.True(layer.Connected);
        layer.Close();
    }

    [Fact]
    public void A_peer_that_closes_is_seen_by_receive_and_closed_by_the_next_update()
    {
        using var console = new ConsoleCapture();
        using var peer = new ScriptedPeer();
        var layer = Connected(peer, socketNameType: 3);
        var buffer = new byte[16];
        peer.Send(1, 2, 3);
        // Reading the three bytes first empties the stream, so the zero from the later Receive can
        // only stand for the end of it.
        Eventually.Until(() => layer.Receive(buffer) == 3, what: "the peer's bytes");

        peer.Socket.Shutdown(SocketShutdown.Both);
        Eventually.Until(() => !layer.Connected, what: "the peer's close");
        Assert.Equal(0, layer.Receive(buffer));
        // Noticing the close does not release the socket: client stays set until Update drops it
        // and logs the close with the layer's SocketNameType, here 3.
        Assert.NotNull(layer.client);
        layer.Update();

        Assert.Null(layer.client);
        Assert.Equal(1, console.Count("Socket Close,type:3"));
    }

    [Theory]
    [InlineData(60001, "SendBytesAsync:60001")]
    [InlineData(60000, null)]
    [InlineData(5, "SendBytesAsync:00-03-01-02-03")]
    [InlineData(6, null)]
    public void Odd_sized_frames_are_reported_and_still_sent(int size, string? report)
    {
        // The rows stand on both sides of two limits: 60001 bytes are reported by size and 60000
        // are not, while 5 bytes are reported as a hex dump and 6 are not. In each case the peer
        // must still get the whole frame.
        using var reports = new ReportCapture();
        using var peer = new ScriptedPeer();
        var layer = Connected(peer);
        var frame = new byte[size];
        for (var i = 0; i < size; i++) frame[i] = (byte)i;
        // The five-byte row swaps the counting pattern for fixed bytes that match the hex in its
        // expected report.
        if (size == 5) frame = [0x00, 0x03, 0x01, 0x02, 0x03];

        layer.SendBytesAsync(frame);

        Assert.Equal(frame, peer.Read(size));
        Assert.Equal(report == null ? [] : [(RecordType.PacketLog, report)], reports.Reports);
        Assert.Equal(report == null ? [] : ["SendBytesAsync: " + report], reports.CrashReports);
        layer.Close();
    }

    [Fact]
    public void Sends_without_a_connection_are_dropped_silently_and_close_on_an_idle_transport_does_nothing()
    {
        using var console = new ConsoleCapture();
        using var reports = new ReportCapture();
        var layer = new SocketLayer();

        layer.SendBytesAsync([0x00, 0x01, 0x05]);
        layer.SendBytes([0x00, 0x01, 0x05]);
        layer.Close();
        layer.Update();

        Assert.Empty(console.Lines);
        Assert.Empty(reports.Reports);
        Assert.Equal(0, layer.Receive(new byte[4]));
        Assert.False(layer.ConnectedSimple);
    }

    [Fact]
    public void Blocking_send_and_receive_move_bytes_both_ways_and_close_cleanly()
    {
        using var console = new ConsoleCapture();
        using var reports = new ReportCapture();
        using var peer = new ScriptedPeer();
        var layer = Connected(peer);
        var buffer = new byte[8];

        layer.SendBytes([9, 8, 7]);
        Assert.Equal(new byte[] { 9, 8, 7 }, peer.Read(3));
        // Receive returns zero at once when nothing has arrived, the same value as after a close,
        // so zero alone does not tell a caller that the peer has gone.
        Assert.Equal(0, layer.Receive(buffer));
        peer.Send(4, 5);
        Eventually.Until(() => layer.Receive(buffer) > 0, what: "the peer's bytes");

        Assert.Equal(new byte[] { 4, 5 }, buffer[..2]);
        Assert.True(layer.ConnectedSimple);
        layer.Close();
        Assert.False(layer.ConnectedSimple);
        // A read of zero bytes is an orderly end of stream; a reset would throw here instead.
        Assert.Equal(0, peer.Socket.Receive(new byte[1]));
        Assert.DoesNotContain(console.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        Assert.Empty(reports.Reports);
    }

    [Fact]
    public async Task A_blocking_send_larger_than_the_kernel_takes_at_once_arrives_whole()
    {
        using var reports = new ReportCapture();
        using var peer = new ScriptedPeer();
        var layer = Connected(peer);
        // 16 << 20 is 16,777,216 bytes, meant to exceed what the socket buffers hold. The peer
        // therefore has to read on another task, or the blocking send would wait for a reader that
        // never starts.
        var frame = new byte[16 << 20];
        // The fixed seed gives the same bytes on each run, and their lack of pattern makes a lost
        // or misplaced piece visible.
        new Random(3).NextBytes(frame);
        var reader = Task.Run(() => peer.Read(frame.Length));

        layer.SendBytes(frame);

        Assert.Equal(frame, await reader.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Empty(reports.Reports);
        layer.Close();
    }

    [Fact]
    public void Sends_after_the_peer_has_gone_are_dropped_without_a_report()
    {
        using var reports = new ReportCapture();
        using var peer = new ScriptedPeer();
        var layer = Connected(peer);
        // A linger time of zero makes Close send a reset in place of the orderly shutdown used in
        // the other close test.
        peer.Socket.LingerState = new LingerOption(true, 0);
        peer.Socket.Close(); // a reset: later sends fail
        Eventually.Until(() => !layer.Connected, what: "the peer's reset");

        for (var i = 0; i < 3; i++)
        {
            layer.SendBytes([0x00, 0x02, 0x03, 0x01]);
            layer.SendBytesAsync([0x00, 0x02, 0x03, 0x01]);
        }

        // Only the send exception is ruled out; a report of another type would not fail this test.
        Assert.DoesNotContain(reports.Reports, r => r.Type == RecordType.SocketSendException);
        layer.Close();
    }
}
