using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Framework.Diag;
using Framework.Platform;

namespace Framework.Net;

/// <summary>
/// One TCP connection to a game server: resolves the host, connects and sends
/// asynchronously, reads what is waiting without blocking, and closes. It knows
/// nothing of frames. The completions of connects and sends run on worker
/// threads and only set flags; <see cref="Update"/> turns them into effects on
/// the main thread. Every socket error is logged and reported, and the
/// connection is closed on the next <see cref="Update"/>; no error reaches the caller.
/// </summary>
[ScriptVisible]
public sealed class SocketLayer
{
    private const int TIMEOUT_MS = 5000;
    private const int LARGE_FRAME = 60000;
    private const int ONE_BYTE_BODY_FRAME = 5;

    private volatile Socket? _client;
    private Action<bool>? connectDelegate;
    private volatile bool _sockeException;
    private volatile bool connectback;
    private volatile bool connectbackResult;
    private volatile bool _isbgp;

    /// <summary>Host of the last <see cref="Connect"/>.</summary>
    public string serverHost = "";

    /// <summary>Port of the last <see cref="Connect"/>.</summary>
    public int serverPort;

    /// <summary>Which server this connection serves; shown in the log lines.</summary>
    public byte SocketNameType;

    /// <summary>The current socket; none before the first connect and after <see cref="Close"/>.</summary>
    public Socket? client => _client;

    /// <summary>A socket exists, is connected, and the peer has not closed (readable with nothing to read).</summary>
    public bool Connected
    {
        get
        {
            var socket = _client;
            if (socket == null || !socket.Connected) return false;
            try
            {
                return !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    /// <summary>A socket exists and the platform's flag says it is connected.</summary>
    public bool ConnectedSimple => _client?.Connected == true;

    public void SetConnectCallback(Action<bool> callback) => connectDelegate = callback;

    /// <summary>Starts a connect; its outcome reaches the connect callback through a later <see cref="Update"/>.</summary>
    public void Connect(string host, int port, bool isbgp)
    {
        Close();
        // A new attempt starts clean: an error of the old socket must not close the new one.
        _sockeException = false;
        Log.Debug($"Connect Socket host:{host}, port:{port},type:{SocketNameType}");
        serverHost = host;
        serverPort = port;
        _isbgp = isbgp;
        try
        {
            var endPoint = MakeEndPoint(host, port, out var family);
            if (endPoint == null)
            {
                PublishConnectOutcome(false);
                return;
            }
            if (isbgp) RecordMsg.Error(RecordType.EnterBgp, "1", false);
            // Not blocking: a receive or send asks the kernel once and never waits; the blocking send waits by itself.
            var socket = _client ??= new Socket(family, SocketType.Stream, ProtocolType.Tcp)
            {
                ReceiveTimeout = TIMEOUT_MS, SendTimeout = TIMEOUT_MS, NoDelay = true, Blocking = false,
            };
            Log.Debug($"Socket BeginConnect开始连接,type:{SocketNameType}");
            _ = CompleteConnectAsync(socket, endPoint);
            Log.Debug("Socket BeginConnect连接成功");
        }
        catch (Exception e)
        {
            ConnectFailed(e);
        }
    }

    /// <summary>Main thread, once per frame: delivers a finished connect's outcome, then closes after an error.</summary>
    public void Update()
    {
        if (connectback)
        {
            connectback = false;
            connectDelegate?.Invoke(connectbackResult);
        }
        if (_sockeException)
        {
            _sockeException = false;
            Close();
        }
    }

    /// <summary>Reads what is waiting into the front of <paramref name="buffer"/>; 0 when nothing is.</summary>
    public int Receive(byte[] buffer) => Receive(buffer.AsSpan());

    /// <summary>
    /// Reads what is waiting, at most <paramref name="destination"/>'s length, without blocking: one
    /// receive call, which tells data, nothing yet (would block) and a peer that has closed (end of stream) apart.
    /// </summary>
    internal int Receive(Span<byte> destination)
    {
        var socket = _client;
        if (socket == null || !socket.Connected || destination.IsEmpty) return 0;
        try
        {
            var count = socket.Receive(destination, SocketFlags.None, out var error);
            switch (error)
            {
                case SocketError.Success when count > 0:
                    return count;
                case SocketError.Success:
                    // Readable with nothing to read: the peer has closed.
                    _sockeException = true;
                    return 0;
                case SocketError.WouldBlock:
                    return 0;
                default:
                    throw new SocketException((int)error);
            }
        }
        catch (Exception e)
        {
            SocketFailed(RecordType.SocketReceiveException, e);
            return 0;
        }
    }

    /// <summary>Sends the whole buffer, blocking for at most the send timeout; dropped when not connected.</summary>
    public void SendBytes(byte[] buffer)
    {
        var socket = _client;
        if (socket == null || !socket.Connected) return;
        try
        {
            SendAll(socket, buffer);
        }
        catch (Exception e)
        {
            // A peer that has closed makes the send fail; such a send is dropped silently, as one made after the close.
            if (Connected) SocketFailed(RecordType.SocketSendException, e);
        }
    }

    // One send call when the kernel takes it all (the common case); otherwise waits until the socket is
    // writable again, the whole wait bounded by the send timeout.
    private static void SendAll(Socket socket, ReadOnlySpan<byte> bytes)
    {
        var deadline = Environment.TickCount64 + TIMEOUT_MS;
        while (!bytes.IsEmpty)
        {
            var sent = socket.Send(bytes, SocketFlags.None, out var error);
            if (error == SocketError.WouldBlock)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !socket.Poll(checked((int)left * 1000), SelectMode.SelectWrite)) throw new SocketException((int)SocketError.TimedOut);
                continue;
            }
            if (error != SocketError.Success) throw new SocketException((int)error);
            bytes = bytes[sent..];
        }
    }

    /// <summary>Starts sending the whole buffer; dropped silently when not connected.</summary>
    public void SendBytesAsync(byte[] buffer) => SendFrame(buffer, buffer.Length, pooled: false);

    /// <summary>
    /// Starts sending the first <paramref name="length"/> bytes of
    /// <paramref name="frame"/>. A <paramref name="pooled"/> frame goes back to
    /// the shared array pool once the send is over.
    /// </summary>
    internal void SendFrame(byte[] frame, int length, bool pooled)
    {
        // The platform's flag only: asking the kernel whether the peer closed would cost two calls per send,
        // and a send to a closed peer is dropped silently all the same (see the completion).
        var socket = _client;
        if (socket == null || !socket.Connected)
        {
            if (pooled) ArrayPool<byte>.Shared.Return(frame);
            return;
        }
        if (length == ONE_BYTE_BODY_FRAME) ReportOddFrame("SendBytesAsync:" + BitConverter.ToString(frame, 0, length));
        else if (length > LARGE_FRAME) ReportOddFrame("SendBytesAsync:" + length);
        _ = CompleteSendAsync(socket, frame, length, pooled);
    }

    /// <summary>Shuts the connection down and forgets the socket; nothing happens when there is none.</summary>
    public void Close()
    {
        var socket = _client;
        if (socket == null) return;
        Log.Debug($"Socket Close,type:{SocketNameType}");
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        try
        {
            if (socket.Connected) socket.Disconnect(false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            RecordMsg.Exception(RecordType.SocketCloseException, e.StackTrace ?? "", e.Message);
        }
        try
        {
            socket.Close();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            RecordMsg.Exception(RecordType.SocketCloseException, e.StackTrace ?? "", e.Message);
        }
        _client = null;
    }

    /// <summary>The endpoint of <paramref name="hostStr"/>, or none (reported) when the name gives no address.</summary>
    public static IPEndPoint? MakeEndPoint(string hostStr, int port, out AddressFamily family)
    {
        var address = ResolveAddress(hostStr);
        if (address == null)
        {
            RecordMsg.Error(RecordType.GetHostAddresses, "域名解析不出IP", false);
            family = AddressFamily.InterNetworkV6;
            return null;
        }
        family = address.AddressFamily;
        return new IPEndPoint(address, port);
    }

    /// <summary>A literal address as it is, else the first address the name resolves to, whatever its family; none if there is none.</summary>
    public static IPAddress? ResolveAddress(string hostStr)
    {
        if (IPAddress.TryParse(hostStr, out var literal)) return literal;
        try
        {
            var entry = Dns.GetHostEntry(hostStr);
            if (entry.AddressList.Length > 0) return entry.AddressList[0];
        }
        catch (Exception e)
        {
            Log.Exception(e);
            RecordMsg.Exception(RecordType.GetHostAddresses, e.StackTrace ?? "", e.Message);
        }
        try
        {
            var addresses = Dns.GetHostAddresses(hostStr);
            return addresses.Length > 0 ? addresses[0] : null;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            RecordMsg.Exception(RecordType.GetHostAddresses, e.StackTrace ?? "", e.Message);
            return null;
        }
    }

    // Worker thread (or inline when the platform finishes at once). A completion
    // for a socket that has since been closed or replaced is stale and changes nothing.
    private async Task CompleteConnectAsync(Socket socket, EndPoint endPoint)
    {
        try
        {
            await socket.ConnectAsync(endPoint).ConfigureAwait(false);
            if (socket != _client) return;
            Log.Debug($"Socket sucessfully connected to：{socket.RemoteEndPoint},type:{SocketNameType}");
            PublishConnectOutcome(true);
        }
        catch (Exception e)
        {
            if (socket == _client) ConnectFailed(e);
        }
    }

    private async Task CompleteSendAsync(Socket socket, byte[] frame, int length, bool pooled)
    {
        try
        {
            var sent = 0;
            while (sent < length)
            {
                var n = await socket.SendAsync(frame.AsMemory(sent, length - sent), SocketFlags.None).ConfigureAwait(false);
                if (n <= 0) throw new SocketException((int)SocketError.ConnectionReset);
                sent += n;
            }
        }
        catch (Exception e)
        {
            // A send that failed because the peer had closed is dropped silently, as one made after the close.
            if (socket == _client && Connected) SocketFailed(RecordType.SocketSendException, e);
        }
        finally
        {
            if (pooled) ArrayPool<byte>.Shared.Return(frame);
        }
    }

    // The outcome first, then the flag, so that the main thread never sees the flag without its outcome.
    private void PublishConnectOutcome(bool connected)
    {
        connectbackResult = connected;
        connectback = true;
    }

    private void ConnectFailed(Exception e)
    {
        Log.Exception(e);
        RecordMsg.Exception(RecordType.SocketConnectException, e.StackTrace ?? "", e.Message);
        if (_isbgp) RecordMsg.Error(RecordType.ConnectBgpFail, string.Format("Host:{0} port:{1} msg:{2}", serverHost, serverPort, e.StackTrace), false);
        // The failed socket goes on the next Update, like after any other socket error. The
        // flag is set before the outcome, so that a retry made from the callback clears it.
        _sockeException = true;
        PublishConnectOutcome(false);
    }

    private void SocketFailed(int recordType, Exception e)
    {
        var stack = e.StackTrace ?? "";
        RecordMsg.Exception(recordType, e is SocketException socketError ? socketError.ErrorCode + stack : stack, e.Message);
        Log.Exception(e);
        _sockeException = true;
    }

    private static void ReportOddFrame(string text)
    {
        RecordMsg.Error(RecordType.PacketLog, text, true);
        ReportSeam.SendHandledException("SendBytesAsync", text, text);
    }
}
