/*
 * Plays the server for socket tests on a loopback port that the system picks. A test gives Port to
 * its client, starts the connect, calls Accept, and only then uses Socket, Send or Read, which all
 * work on the one accepted socket.
 */
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Net;

/// <summary>A server end on 127.0.0.1 that a test drives byte by byte.</summary>
internal sealed class ScriptedPeer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket? _socket;

    public ScriptedPeer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public Socket Socket => _socket ?? throw new InvalidOperationException("No client has connected yet.");

    public void Accept()
    {
        // Waiting is limited to five seconds here and for later reads, so a silent client fails
        // the test instead of hanging it.
        var accept = _listener.AcceptSocketAsync();
        if (!accept.Wait(TimeSpan.FromSeconds(5))) Assert.Fail("No client connected.");
        _socket = accept.Result;
        _socket.ReceiveTimeout = 5000;
        _socket.NoDelay = true;
    }

    public void Send(params byte[] bytes) => Socket.Send(bytes);

    public byte[] Read(int count)
    {
        var bytes = new byte[count];
        var read = 0;
        while (read < count)
        {
            // Receive may return fewer bytes than asked for, so each pass continues at the offset
            // already reached.
            var n = Socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) Assert.Fail($"The client closed after {read} of {count} bytes.");
            read += n;
        }
        return bytes;
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _listener.Stop();
    }
}
