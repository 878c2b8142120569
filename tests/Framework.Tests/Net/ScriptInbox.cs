using System.Text;
using Engine.Assets;
using Engine.Core;
using Framework.Host;

namespace Framework.Tests.Net;

/// <summary>
/// A real script host in a fresh world whose "ListenerToc" hands every server
/// message back here (as hex, so that bytes survive the trip), for tests to read.
/// </summary>
public sealed class ScriptInbox : IDisposable
{
    private const string Prelude =
        "luanet.load_assembly('Framework.Tests'); inbox = luanet.import_type('Framework.Tests.Net.ScriptInbox')\n";

    private const string HexListener = """
        function ListenerToc(bytes, kind)
          inbox.Receive((bytes:gsub('.', function(c) return string.format('%02X', c:byte()) end)), kind)
        end
        """;

    private static readonly List<(byte[] Body, byte SocketType)> Received = new();

    /// <summary>Called with each message after it is noted; a test may call back into the network from here.</summary>
    public static Action<byte[], byte>? Then { get; set; }

    /// <summary>Starts a script host whose start script defines <paramref name="listener"/> (by default one that reports here).</summary>
    public ScriptInbox(string listener = HexListener)
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        Received.Clear();
        Then = null;
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes(Prelude + listener));
        Host = new SceneObject("MainController").AddComponent<MainLua>();
    }

    public MainLua Host { get; }

    public List<(byte[] Body, byte SocketType)> Messages => Received;

    /// <summary>Called by the test script's "ListenerToc".</summary>
    public static void Receive(string hex, int socketType)
    {
        var body = Convert.FromHexString(hex);
        Received.Add((body, (byte)socketType));
        Then?.Invoke(body, (byte)socketType);
    }

    public void Dispose()
    {
        Then = null;
        World.Reset();
    }
}
