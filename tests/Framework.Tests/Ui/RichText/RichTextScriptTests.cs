/*
 * Runs a Lua start script that finds two texts by object name, adds the rich text component to one
 * and the chat component to the other, and gives each a Lua function as its link callback. The
 * test names the texts, registers the script under "LuaStart", lets the host run FirstInit and
 * then taps both links. The Lua callbacks report through ScriptProbe, whose call list shows the
 * order and the command of each tap.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Framework.Host;
using Framework.Tests.Host;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

public sealed class RichTextScriptTests : RichTextFixture
{
    private const string Script = """
        luanet.load_assembly('Framework.Tests'); probe = luanet.import_type('Framework.Tests.Host.ScriptProbe')
        local SceneObject = luanet.import_type('Engine.Core.SceneObject')
        function FirstInit()
          local quest = SceneObject.Find('Text_questcr')
          local rich = quest:AddComponent(luanet.ctype(MotionText))
          rich.IsUnderLine = true
          rich:Create(function(cmd) probe.Note('quest ' .. cmd) end, 0, 0, 'player')
          local chat = SceneObject.Find('Text_chatcr'):AddComponent(luanet.ctype(MotionTextChat))
          chat:Create(function(cmd) probe.Note('chat ' .. cmd) end, 1)
          probe.Note(tostring(rich.IsUnderLine) .. ' ' .. chat.motionFontSize)
        end
        """;

    public RichTextScriptTests()
    {
        // The script table and the probe's calls are static, so entries left by another test would
        // show up here.
        MainLua.LuaDic.Clear();
        ScriptProbe.Calls.Clear();
    }

    public override void Dispose()
    {
        MainLua.LuaDic.Clear();
        base.Dispose();
    }

    [Fact]
    public void Scripts_create_rich_and_chat_texts_and_their_link_callbacks_receive_the_commands()
    {
        var quest = Text("Find <spt>t_a</spt> at <a=goto_npc>the smith</a>", 600);
        quest.SceneObject.Name = "Text_questcr";
        var chat = Text("hi <spt>01</spt> <a=team>join</a>", 600);
        chat.SceneObject.Name = "Text_chatcr";
        // Both texts start at the canvas centre. Moving the chat down 100 keeps their link areas
        // apart, so each tap reaches its own text.
        chat.Rect.AnchoredPosition = new Vector2(0, -100);
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes(Script));
        var host = new SceneObject("MainController").AddComponent<MainLua>();

        host.FirstInit();
        // The script's last statement notes this line, so it also shows that both Create calls ran
        // through without an error.
        Assert.Equal(["true 20"], ScriptProbe.Calls);
        Steps(1);
        Tap(CentreOnCanvas(Assert.Single(Children(quest, "link_0")), quest));
        Tap(CentreOnCanvas(Assert.Single(Children(chat, "link_0")), chat));

        Assert.Equal(["true 20", "quest goto_npc", "chat team"], ScriptProbe.Calls);
        Assert.Single(Children(quest, "under0"));
    }
}
