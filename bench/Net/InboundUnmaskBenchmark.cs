using BenchmarkDotNet.Attributes;
using Client;
using Engine.Net;

/// <summary>
/// Unmasking an inbound frame with a trailing checksum in place (<see cref="CProto.dec"/> and the
/// codec's <see cref="FrameCodec.OpenInbound"/> under it), beside a plain copy of its body.
/// Unmasking the same buffer again and again does the same work each time.
/// </summary>
[MemoryDiagnoser]
public class InboundUnmaskBenchmark
{
    private byte[] _frame = null!;
    private byte[] _copy = null!;

    [Params(1024, 16384, 65533)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _frame = new byte[Size + FrameCodec.LengthSize + FrameCodec.ChecksumSize];
        new Random(1).NextBytes(_frame);
        var length = Size + FrameCodec.ChecksumSize;
        _frame[0] = (byte)(length >> 8);
        _frame[1] = (byte)length;
        _copy = new byte[_frame.Length];
        CProto.WrapperBytes([FrameType.Buff], 1); // reads the frame keys once
    }

    [Benchmark(Baseline = true)]
    public void PlainCopy() => _frame.AsSpan().CopyTo(_copy);

    [Benchmark]
    public byte[] Dec() => CProto.dec(_frame, 12345);

    [Benchmark]
    public void OpenInbound() => FrameCodec.OpenInbound(_frame, 12345, CProto.Keys);
}
