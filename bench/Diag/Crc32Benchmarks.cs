using BenchmarkDotNet.Attributes;
using Engine.Assets;

namespace Diag;

/// <summary>CRC-32 of 1 MiB: the engine's entry point (System.IO.Hashing behind it) against the library called directly, to show the wrapper costs nothing.</summary>
[MemoryDiagnoser]
public class Crc32Benchmarks
{
    private readonly byte[] _data = new byte[1 << 20];

    [GlobalSetup]
    public void SetUp() => new Random(1).NextBytes(_data);

    [Benchmark(Baseline = true)]
    public uint Ours() => Crc32.Compute(_data);

    [Benchmark]
    public uint SystemIoHashing() => System.IO.Hashing.Crc32.HashToUInt32(_data);
}
