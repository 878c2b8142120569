using System.Text;
using BenchmarkDotNet.Attributes;
using Client;
using Engine.Assets;
using Engine.Core;
using Engine.Net;
using Framework.Host;
using Framework.Platform;
using Framework.Platform.Lua;
using KeraLua;

/// <summary>
/// Framing a body (<see cref="CProto.WrapperBytes"/>, and the allocation-free
/// core the session uses) and cutting a data frame (<see cref="CProto.BytesToProto"/>:
/// with no script host, with a host that does not listen, and with an empty
/// script listener), each beside a plain copy of the same bytes. The floor of
/// a data frame's delivery is shown too: the same body pushed as a Lua string into
/// an empty function by raw state calls, with no frame cut and no unmasking.
/// </summary>
[MemoryDiagnoser]
public class CodecBenchmark
{
    private byte[] _body = null!;
    private byte[] _copy = null!;
    private byte[] _frameBuffer = null!;
    private byte[] _received = null!;
    private int _receivedLength;
    private FrameKeys _keys = null!;
    private ScriptVm? _floorVm;
    private int _floorListener;

    [Params(64, 1024, 16384)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _body = new byte[Size];
        new Random(1).NextBytes(_body);
        _body[0] = FrameType.Buff;
        _copy = new byte[Size];
        _frameBuffer = new byte[Size + FrameCodec.OutboundBodyOffset];
        _received = new byte[Size + FrameCodec.LengthSize];
        _received[0] = (byte)(Size >> 8);
        _received[1] = (byte)Size;
        _body.CopyTo(_received, FrameCodec.LengthSize);
        _receivedLength = _received.Length;
        _keys = FrameKeys.FromSettings(BuildSettings.Current);
        CProto.WrapperBytes(_body, 1); // reads the frame keys once
    }

    [GlobalSetup(Targets = [nameof(BytesToProtoToScripts)])]
    public void SetupScripts() => SetupHost("function ListenerToc(bytes, kind) end");

    [GlobalSetup(Targets = [nameof(BytesToProtoToHostWithoutListener)])]
    public void SetupHostOnly() => SetupHost("");

    private void SetupHost(string startScript)
    {
        Setup();
        World.Reset();
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes(startScript));
        new SceneObject("MainController").AddComponent<MainLua>();
    }

    [GlobalSetup(Targets = [nameof(RawLuaCallFloor)])]
    public void SetupFloor()
    {
        Setup();
        _floorVm = new ScriptVm();
        _floorVm.Run("function ListenerToc(bytes, kind) end");
        _floorVm.State.GetGlobal("ListenerToc");
        _floorListener = _floorVm.State.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _floorVm?.Dispose();
        World.Reset();
    }

    [Benchmark(Baseline = true)]
    public void PlainCopy() => _body.AsSpan().CopyTo(_copy);

    [Benchmark]
    public byte[] WrapperBytes() => CProto.WrapperBytes(_body, 77);

    [Benchmark]
    public int WriteOutboundIntoReusedBuffer() => FrameCodec.WriteOutbound(_body, 77, _frameBuffer, _keys);

    /// <summary>No script host: the frame is cut and its type read; no body is copied.</summary>
    [Benchmark]
    public int BytesToProto()
    {
        var length = _receivedLength;
        return CProto.BytesToProto(_received, 1, ref length);
    }

    /// <summary>The body is copied into its own array for a script host whose scripts define no "ListenerToc".</summary>
    [Benchmark]
    public int BytesToProtoToHostWithoutListener()
    {
        var length = _receivedLength;
        return CProto.BytesToProto(_received, 1, ref length);
    }

    /// <summary>The body is copied out and handed to an empty script "ListenerToc".</summary>
    [Benchmark]
    public int BytesToProtoToScripts()
    {
        var length = _receivedLength;
        return CProto.BytesToProto(_received, 1, ref length);
    }

    /// <summary>What any delivery to a script costs at least: one protected call of an empty function with the body as a string.</summary>
    [Benchmark]
    public void RawLuaCallFloor()
    {
        var l = _floorVm!.State;
        l.RawGetInteger(LuaRegistry.Index, _floorListener);
        l.PushBuffer(_body);
        l.PushInteger(1);
        if (l.PCall(2, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(l.ToString(-1, false));
    }
}
