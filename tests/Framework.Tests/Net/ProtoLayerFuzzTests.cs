/*
 * Pushes generated byte streams through one ProtoLayer by writing straight into recvBuf and
 * recvLen, as a socket read would, and calling HandleFrames after each chunk. NextStream makes
 * either pure noise or well-formed frames with a few mutations. The same layer serves all streams,
 * so state left behind by one would show up in the next. The seed is fixed, which makes a failing
 * run repeatable.
 */
using System.Diagnostics;
using Engine.Net;
using Framework.Net;
using Xunit.Abstractions;

namespace Framework.Tests.Net;

/// <summary>Random and mutated byte streams through the session's receive path, in random chunk sizes.</summary>
public sealed class ProtoLayerFuzzTests(ITestOutputHelper output)
{
    private const int Streams = 1_000_000;

    private static byte[] NextStream(Random random)
    {
        if (random.Next(4) == 0)
        {
            var noise = new byte[random.Next(0, 64)];
            random.NextBytes(noise);
            return noise;
        }
        var stream = new List<byte>();
        for (int frames = random.Next(1, 6), i = 0; i < frames; i++)
        {
            var length = random.Next(10) switch
            {
                0 => 0,
                1 => random.Next(200, 1200),
                _ => random.Next(1, 24),
            };
            stream.Add((byte)(length >> 8));
            stream.Add((byte)length);
            // The first body byte is the frame type; keeping it within 2 to 7 lets far more frames
            // reach the data and pong handling than a random byte would.
            for (var j = 0; j < length; j++) stream.Add((byte)(j == 0 ? random.Next(2, 8) : random.Next(256)));
        }
        // The count is checked again before each mutation because a truncation at index 0 can
        // empty the list, and the cases index into it.
        for (int mutations = random.Next(0, 4), i = 0; i < mutations && stream.Count > 0; i++)
        {
            var at = random.Next(stream.Count);
            switch (random.Next(4))
            {
                case 0: stream[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: stream.Insert(at, (byte)random.Next(256)); break;
                case 2: stream.RemoveAt(at); break;
                default: stream.RemoveRange(at, stream.Count - at); break;
            }
        }
        return stream.ToArray();
    }

    [Fact]
    public void Nothing_but_the_empty_frame_error_escapes_and_the_layer_stays_usable()
    {
        var random = new Random(5);
        var layer = new ProtoLayer();
        using var scripts = new ScriptInbox("""
            delivered = 0
            function ListenerToc(bytes, kind)
              if bytes:byte(1) ~= 3 or kind ~= 9 then error('not a data frame') end
              delivered = delivered + 1
            end
            """);
        var beats = 0;
        layer.SetType(9);
        layer.SetHeartBeatCallback(() => beats++);
        var clock = Stopwatch.StartNew();
        var emptyFrames = 0;
        for (var s = 0; s < Streams; s++)
        {
            var stream = NextStream(random);
            for (var at = 0; at < stream.Length;)
            {
                var chunk = Math.Min(random.Next(1, 300), stream.Length - at);
                // Leftover bytes of a partial frame sit at the front, so the chunk goes right
                // after them.
                stream.AsSpan(at, chunk).CopyTo(layer.recvBuf.AsSpan(layer.recvLen));
                layer.recvLen += chunk;
                at += chunk;
                while (true)
                {
                    // An empty frame makes HandleFrames throw once it has been consumed, so
                    // calling again carries on with the bytes behind it. Any other exception
                    // escapes and fails the test.
                    try
                    {
                        layer.HandleFrames();
                        break;
                    }
                    catch (ArgumentOutOfRangeException e) when (e.Message.StartsWith("A frame of length 0", StringComparison.Ordinal))
                    {
                        emptyFrames++;
                    }
                }
                Assert.InRange(layer.recvLen, 0, FrameCodec.MaxFrameSize - 1);
                Assert.Equal(-1, FrameCodec.CompleteFrameLength(layer.recvBuf.AsSpan(0, layer.recvLen)));
            }
            layer.Close(random.Next(2) == 0);
            Assert.Equal(0, layer.recvLen);
            if (s % 1000 == 0)
            {
                var before = beats;
                layer.recvBuf[0] = 0x00;
                layer.recvBuf[1] = 0x01;
                layer.recvBuf[2] = FrameType.Pong;
                layer.recvLen = 3;
                layer.HandleFrames();
                Assert.Equal(before + 1, beats);
                Assert.Equal(0, layer.recvLen);
            }
        }
        var delivered = Convert.ToInt64(scripts.Host.LuaEnv!.Reflective["delivered"]);
        // The periodic probes alone add exactly 1000 pongs (1,000,000 / 1000), so the strict
        // comparison also demands at least one from the random streams.
        Assert.True(emptyFrames > 0 && delivered > 0 && beats > Streams / 1000);
        output.WriteLine($"{Streams} streams in {clock.Elapsed.TotalSeconds:F1} s, {emptyFrames} empty frames, {delivered} data frames, {beats} pongs");
    }
}
