using System.Buffers;
using System.Buffers.Binary;
using System.IO.Pipelines;
using System.Threading.Channels;
using Engine.Diagnostics;
using Engine.Net;
using Microsoft.AspNetCore.Connections;

namespace Services.Game;

/// <summary>
/// One client connection of the game server. The read loop cuts the client's
/// frames out of the transport's pipe, checks and unmasks them, and handles
/// them under the server's lock, so sessions see one frame at a time. Sends
/// never wait: frames go into a queue that a write loop drains into the pipe,
/// and a client that lets more than the queue's cap pile up is dropped. A
/// connection that completes no frame within the idle timeout is closed.
/// </summary>
internal sealed class GameConnection
{
    private const int HandshakeBodySize = 1;
    private const int ResumeBodySize = 1 + 4 + GameServer.SessionIdSize;

    private static readonly byte[] Pong = [0x00, 0x01, FrameType.Pong];

    private readonly GameServer _server;
    private readonly ConnectionContext _context;
    private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private long _queuedBytes;
    private GameSession? _session;
    private volatile bool _closed;

    public GameConnection(GameServer server, ConnectionContext context, int number)
    {
        _server = server;
        _context = context;
        Label = "connection " + number;
    }

    public string Label { get; }

    /// <summary>Reads and answers until the client leaves or the connection is closed; faults end this connection only.</summary>
    public async Task RunAsync()
    {
        var writing = WriteLoopAsync();
        try
        {
            await ReadLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the server dropped the connection.
        }
        catch (Exception e)
        {
            EngineConsole.Warning($"GAME: {Label}: closed after a fault ({e.GetType().Name}: {e.Message})");
            Abort();
        }
        finally
        {
            _closed = true;
            _outbox.Writer.TryComplete();
            lock (_server.Gate) _server.Detach(this, _session);
            // A client that left, or stopped reading, is not waited for.
            if (!writing.IsCompleted) _context.Abort();
            await writing.ConfigureAwait(false);
        }
    }

    /// <summary>Queues one frame for the client; a client whose queue is over its cap is dropped instead.</summary>
    public void Send(byte[] frame)
    {
        if (_closed) return;
        var queued = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (queued > _server.Options.SendQueueBytes)
        {
            EngineConsole.Warning($"GAME: {Label}: dropped, it does not read ({queued - frame.Length} bytes waiting)");
            Abort();
            return;
        }
        _outbox.Writer.TryWrite(frame);
    }

    /// <summary>Ends the connection after what is queued has been written; the session stays for a resume.</summary>
    public void Close()
    {
        _closed = true;
        _outbox.Writer.TryComplete();
    }

    /// <summary>Ends the connection at once, as a network fault would.</summary>
    public void Abort()
    {
        _closed = true;
        _outbox.Writer.TryComplete();
        _context.Abort();
    }

    private async Task ReadLoopAsync()
    {
        var input = _context.Transport.Input;
        using var idle = new CancellationTokenSource(_server.Options.IdleTimeout);
        while (!_closed)
        {
            ReadResult result;
            try
            {
                result = await input.ReadAsync(idle.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (idle.IsCancellationRequested)
            {
                EngineConsole.Warning($"GAME: {Label}: closed, no complete frame for {_server.Options.IdleTimeout.TotalSeconds:0.#} s");
                Abort();
                return;
            }
            var buffered = result.Buffer;
            try
            {
                while (!_closed && TryCutFrame(ref buffered))
                    idle.CancelAfter(_server.Options.IdleTimeout);
            }
            finally
            {
                input.AdvanceTo(buffered.Start, buffered.End);
            }
            if (result.IsCompleted || result.IsCanceled) return;
        }
    }

    /// <summary>Handles the first frame of <paramref name="buffered"/> when it is complete and moves past it.</summary>
    private bool TryCutFrame(ref ReadOnlySequence<byte> buffered)
    {
        if (buffered.Length < FrameCodec.MinBuffered) return false;
        Span<byte> head = stackalloc byte[FrameCodec.LengthSize];
        buffered.Slice(0, FrameCodec.LengthSize).CopyTo(head);
        var size = FrameCodec.LengthSize + FrameCodec.ReadLength(head);
        if (buffered.Length < size) return false;
        var rented = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var frame = rented.AsSpan(0, size);
            buffered.Slice(0, size).CopyTo(frame);
            buffered = buffered.Slice(size);
            lock (_server.Gate) HandleFrame(frame);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
        return true;
    }

    private async Task WriteLoopAsync()
    {
        var output = _context.Transport.Output;
        try
        {
            while (await _outbox.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                var written = 0;
                while (_outbox.Reader.TryRead(out var frame))
                {
                    output.Write(frame);
                    written += frame.Length;
                }
                // Bytes count against the cap until the transport has taken them.
                var flushed = await output.FlushAsync().ConfigureAwait(false);
                Interlocked.Add(ref _queuedBytes, -written);
                if (flushed.IsCompleted || flushed.IsCanceled) break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The connection is gone; nothing more can be sent.
        }
        finally
        {
            _closed = true;
            await output.CompleteAsync().ConfigureAwait(false);
            _context.Transport.Input.CancelPendingRead();
        }
    }

    private void HandleFrame(Span<byte> frame)
    {
        var length = frame.Length - FrameCodec.LengthSize;
        if (length == 1 && frame[FrameCodec.LengthSize] == FrameType.Ping)
        {
            Send(Pong);
            return;
        }
        if (length <= FrameCodec.ChecksumSize)
        {
            Drop($"a frame of length {length}");
            return;
        }
        if (!TryOpen(frame, out var sendId))
        {
            Drop("a frame whose checksum does not match (or that came before a handshake)");
            return;
        }
        var body = frame[FrameCodec.OutboundBodyOffset..];
        if (sendId == 0)
        {
            HandleConnect(body);
            return;
        }
        _session!.LastSendId = sendId;
        if (body[0] == FrameType.Buff) _server.HandleMessage(_session, body);
        else _server.Trace($"{Label}: a frame of type {body[0]} ignored");
    }

    /// <summary>
    /// Unmasks the frame with the session's next send id, or else with id 0 as a
    /// handshake or resume request; false when neither checks out.
    /// </summary>
    private bool TryOpen(Span<byte> frame, out int sendId)
    {
        if (_session != null)
        {
            sendId = _session.LastSendId + 1;
            var checksum = BinaryPrimitives.ReadUInt16BigEndian(frame[FrameCodec.LengthSize..]);
            if (FrameCodec.OpenOutbound(frame, sendId, _server.Keys)) return true;
            FrameCodec.SealOutbound(frame, sendId, _server.Keys);
            BinaryPrimitives.WriteUInt16BigEndian(frame[FrameCodec.LengthSize..], checksum);
        }
        sendId = 0;
        return FrameCodec.OpenOutbound(frame, 0, _server.Keys) && frame[FrameCodec.OutboundBodyOffset] == FrameType.Connect;
    }

    private void HandleConnect(Span<byte> body)
    {
        if (body.Length == HandshakeBodySize)
        {
            var session = _server.Handshake(this, _session);
            if (session == null) Close();
            else _session = session;
            return;
        }
        if (body.Length != ResumeBodySize)
        {
            Drop($"a connect frame of {body.Length} bytes");
            return;
        }
        var received = BinaryPrimitives.ReadInt32BigEndian(body[1..]);
        var resumed = _server.Resume(this, _session, body[5..], received);
        if (resumed == null) Close();
        else _session = resumed;
    }

    private void Drop(string what) => EngineConsole.Warning($"GAME: {Label}: dropped {what}");
}
