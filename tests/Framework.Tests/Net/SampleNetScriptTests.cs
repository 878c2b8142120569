/*
 * Runs the sample's Lua network script inside a MainLua host and checks it through the notes its
 * callbacks leave in ScriptProbe. The constructor archives the script before creating the host
 * that requires it, and calls StartNet last because it needs both the host and the server's port.
 * FramesUntil steps the driver, whose frames run the script's Update, until a condition holds.
 * Notes pile up during a test, so waiting for a repeated one means counting. Other players are
 * bare ProtoLayer clients pumped by hand.
 */
using System.Text;
using Engine.Core;
using Engine.Net;
using Framework.Host;
using Framework.Net;
using Framework.Platform;
using Framework.Tests.Host;
using Services.Game;

namespace Framework.Tests.Net;

/// <summary>The sample game's own network script (content/scripts/game/Net.lua) in a real script host against the local game server.</summary>
public sealed class SampleNetScriptTests : HostFixture, IDisposable
{
    /// <summary>
    /// Heartbeat and retry are cut to 0.05 so that several fit within the five seconds FramesUntil
    /// allows. A missing detail goes through tostring, hence notes such as "state connecting nil".
    /// </summary>
    private const string StartScript = """
        Net = require 'game/Net'
        Net.timing = { heartbeat = 0.05, silence = 2, reply = 2, retry = 0.05 }
        function Update() Net.Update() end
        function ListenerToc(bytes, kind) Net.OnMessage(bytes, kind) end
        function StartNet(port)
          Net.Start('127.0.0.1', port, {
            state = function(state, detail) probe.Note('state ' .. state .. ' ' .. tostring(detail)) end,
            chat = function(name, text) probe.Note('chat ' .. name .. ': ' .. text) end,
          })
        end
        function Say(text) return Net.SendChat(text) end
        """;

    /// <summary>
    /// Kept so that a restarted server can be built with the same keys as the first.
    /// </summary>
    private readonly FrameKeys _keys = FrameKeys.FromSettings(BuildSettings.Current);
    private GameServer _server;
    private readonly MainLua _host;
    private readonly List<ProtoLayer> _others = new();

    public SampleNetScriptTests()
    {
        _server = new GameServer(_keys);
        _server.Start();
        Archive(("game/Net", File.ReadAllText(ContentScript("game/Net.lua"))));
        _host = CreateHost(StartScript);
        _host.LuaEnv!.GetFunction("StartNet")!.CallWith(_server.Port);
    }

    public void Dispose()
    {
        foreach (var other in _others) other.Close(true);
        World.Reset();
        _server.Stop();
    }

    private static string ContentScript(string name)
    {
        // Walks up from the test binaries' folder until a parent holds the script, so the depth of
        // the build output does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("The sample content's scripts are not above the test folder.", name);
    }

    private object? Global(string path) => _host.LuaEnv!.Reflective[path];

    private void FramesUntil(Func<bool> done, string what) => Eventually.Until(done, () => Driver.Step(), what);

    private bool Noted(string text) => ScriptProbe.Calls.Contains(text);

    /// <summary>Another player, driven from here, who joins (as the next player number) and says something.</summary>
    private void OtherPlayerSays(string text)
    {
        var other = new ProtoLayer();
        _others.Add(other);
        var connected = false;
        other.client!.SetConnectCallback(ok => connected = ok);
        other.client.Connect("127.0.0.1", _server.Port, false);
        Eventually.Until(() => connected, other.client.Update, "the other player's connection");
        other.DoConnect();
        Eventually.Until(() => other.DoCheckConnectBack() == 2, what: "the other player's handshake");
        var utf8 = Encoding.UTF8.GetBytes(text);
        other.SendBytes([FrameType.Buff, 2, (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8]);
    }

    [Fact]
    public void The_script_connects_handshakes_chats_through_ListenerToc_and_keeps_the_connection_alive()
    {
        FramesUntil(() => Noted("state online handshake"), "the handshake");
        Assert.True((bool)_host.LuaEnv!.GetFunction("Say")!.CallWith("hello")[0]);
        FramesUntil(() => Noted("chat player1: hello"), "our own chat line back");

        OtherPlayerSays("welcome");
        FramesUntil(() => Noted("chat player2: welcome"), "the other player's chat line");

        FramesUntil(() => Convert.ToInt32(Global("Net.heartbeats")) >= 3, "three heartbeat answers");
        Assert.Equal("online", Global("Net.state"));
        // The exact list also proves that the connection was not lost or retried along the way.
        Assert.Equal(["state connecting nil", "state handshaking nil", "state online handshake"], ScriptProbe.Calls.Where(c => c.StartsWith("state")));
    }

    [Fact]
    public void After_the_server_drops_the_connection_the_script_resumes_and_gets_what_it_missed()
    {
        FramesUntil(() => Noted("state online handshake"), "the handshake");
        OtherPlayerSays("first");
        FramesUntil(() => Noted("chat player2: first"), "the first line");

        _server.DropConnections();
        FramesUntil(() => Noted("state waiting connection lost"), "the script to notice the drop");
        // The driver is not stepped during this call, so the script cannot reconnect before the
        // line is sent. Each call opens a new session, which is why this speaker is player3 and
        // not player2.
        OtherPlayerSays("while you were away");
        FramesUntil(() => Noted("state online resumed"), "the resume");
        FramesUntil(() => Noted("chat player3: while you were away"), "the missed line");

        Assert.Equal(1, Convert.ToInt32(Global("Net.resumes")));
        // A single handshaking note means the return went through a resume and not a second
        // handshake.
        Assert.Single(ScriptProbe.Calls, c => c == "state handshaking nil");
        Assert.Single(ScriptProbe.Calls, c => c == "chat player3: while you were away");
    }

    [Fact]
    public void A_server_that_no_longer_knows_the_session_gets_a_new_handshake()
    {
        FramesUntil(() => Noted("state online handshake"), "the handshake");
        // Read before Stop, since the script keeps dialling the port it was given and the new
        // server has to listen there.
        var port = _server.Port;

        _server.Stop();
        // Same keys and port but no sessions, so the script's resume is refused.
        _server = new GameServer(_keys, port);
        _server.Start();
        FramesUntil(() => Noted("state waiting session not resumed"), "the refused resume");
        // The first handshake already left this note, so only a count of 2 shows the new one.
        FramesUntil(() => ScriptProbe.Calls.Count(c => c == "state online handshake") == 2, "a new handshake");

        Assert.Equal(0, Convert.ToInt32(Global("Net.resumes")));
    }
}
