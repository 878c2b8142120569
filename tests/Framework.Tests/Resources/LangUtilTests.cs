/*
 * Checks how LangUtil replaces Chinese text in Lua scripts and in object trees, using a real table
 * file and picture folder in a temp directory. The constructor writes the table and points
 * DataFolder at it; a test then calls Init, or GetTotalMap for the table alone, before it looks at
 * results. DataFolder and the console event are static, so Dispose has to put both back or they
 * would leak into the next test.
 */
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Engine.UI.Widgets;
using Framework.Resources;
using Framework.Tests.Support;

namespace Framework.Tests.Resources;

/// <summary>The translation table and replacement pictures of a real folder applied to scripts and templates.</summary>
public sealed class LangUtilTests : IDisposable
{
    /// <summary>A 4×2 red PNG.</summary>
    internal const string RedPng = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAIAAADwyuo0AAAAEElEQVR4nGP4z8AARwzIHABvqgf5gNwAKAAAAABJRU5ErkJggg==";

    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public LangUtilTests()
    {
        World.Reset();
        EngineConsole.LineWritten += Hear;
        // Columns are split by tabs and the last one is the translation, so "note" is ignored and
        // the blanks after "With blank" are trimmed. A row without a tab gives an empty
        // translation. Line breaks are written as a backslash and an n. The text ends with a row
        // holding just a carriage return, which must not raise a warning.
        File.WriteAllText(_folder.File(LangUtil.TableName), string.Join('\n',
            "你好\tHello",
            "你好，世界\tHello, world",
            "两行\\n文本\tTwo\\nlines",
            "带空格\tnote\tWith blank   ",
            "标题\tTitle",
            "只有键",
            "你好\tHi again",
            "\tno key",
            "") + "\r\n");
        LangUtil.DataFolder = _folder.Path + "/";
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= Hear;
        LangUtil.DataFolder = "";
        World.Reset();
        _folder.Dispose();
    }

    private void Hear(ConsoleChannel channel, string text, string stack)
    {
        if (channel == ConsoleChannel.Warning) _warnings.Add(text);
    }

    /// <summary>
    /// A replaced literal comes out in double quotes whatever it had before, while one left alone
    /// keeps its own. Lookup ignores the trailing blank and lets an ASCII comma match the table's
    /// wide one. A literal counts as a whole, so 你好 between escaped quotes stays. Only the
    /// arguments of a Log call are spared: a literal earlier on the same line is still translated.
    /// </summary>
    [Theory]
    [InlineData("print(\"你好\")", "print(\"Hello\")")]
    [InlineData("print('你好')", "print(\"Hello\")")]
    [InlineData("Log.Debug(\"你好\")", "Log.Debug(\"你好\")")]
    [InlineData("local a = '你好' Log.Info(\"你好\", '你好')", "local a = \"Hello\" Log.Info(\"你好\", '你好')")]
    [InlineData("x = \"带空格 \"", "x = \"With blank\"")]
    [InlineData("x = \"你好,世界\"", "x = \"Hello, world\"")]
    [InlineData("x = \"两行\\n文本\"", "x = \"Two\\nlines\"")]
    [InlineData("x = \"未知\" .. \"abc\" .. 'd'", "x = \"未知\" .. \"abc\" .. 'd'")]
    [InlineData("x = \"说\\\"你好\\\"\"", "x = \"说\\\"你好\\\"\"")]
    [InlineData("a = '你好'\nLog.Warn('你好')\nb = \"标题\"", "a = \"Hello\"\nLog.Warn('你好')\nb = \"Title\"")]
    public void Chinese_literals_are_replaced_by_their_translation_except_in_log_calls(string script, string expected)
    {
        LangUtil.Init();

        Assert.Equal(expected, Encoding.UTF8.GetString(LangUtil.HandlerLua(script)));
    }

    [Fact]
    public void The_table_keeps_the_first_of_a_key_warns_of_repeated_and_empty_keys_and_reads_line_breaks()
    {
        var map = LangUtil.GetTotalMap();

        Assert.Equal("Hello", map["你好"]);
        Assert.Equal("Two\nlines", map["两行\n文本"]);
        Assert.Equal("With blank", map["带空格"]);
        Assert.Equal("", map["只有键"]);
        // Each warning carries the whole offending row, and a row with an empty key gets the same
        // warning text as a repeated one.
        Assert.Equal([LangUtil.DuplicateKeyWarning + "你好\tHi again", LangUtil.DuplicateKeyWarning + "\tno key"], _warnings);
    }

    [Fact]
    public void Without_a_table_or_picture_folder_nothing_is_switched_on()
    {
        LangUtil.DataFolder = _folder.File("elsewhere") + "/";

        LangUtil.Init();

        // The flags are static, so Init has to clear them even if an earlier test switched them
        // on.
        Assert.False(LangUtil.IsHandler);
        Assert.False(LangUtil.IsHandlerPic);
    }

    [Fact]
    public void A_template_gets_its_texts_translated_and_its_pictures_replaced_inactive_parts_included()
    {
        Directory.CreateDirectory(_folder.File(LangUtil.PictureFolderName));
        // The file name without its extension is what matches: a sprite's name for an image, the
        // texture's name for a raw image.
        File.WriteAllBytes(_folder.File(LangUtil.PictureFolderName + "/btn_start.png"), Convert.FromBase64String(RedPng));
        File.WriteAllBytes(_folder.File(LangUtil.PictureFolderName + "/banner.png"), Convert.FromBase64String(RedPng));
        // Runs after the pictures are written, because it is Init that switches picture
        // replacement on.
        LangUtil.Init();
        Assert.True(LangUtil.IsHandlerPic);
        var root = new SceneObject("Panel");
        var title = Child(root, "Title").AddComponent<UIText>();
        // The carriage return inside the text must be ignored for 标题 to be found.
        title.Text = "标\r题";
        var hidden = Child(root, "Hidden");
        // Greeting, Button and Choice hang below this inactive object, so they change only if the
        // walk enters inactive branches.
        hidden.SetActive(false);
        var greeting = Child(hidden, "Greeting").AddComponent<UIText>();
        greeting.Text = "你好,世界";
        var unknown = Child(root, "Unknown").AddComponent<UIText>();
        unknown.Text = "未知";
        var button = Child(hidden, "Button").AddComponent<UIImage>();
        button.Sprite = Sprite.Whole(Texture.Solid(10, 10, Color.White, "atlas"), "btn_start");
        var keep = Child(root, "Keep").AddComponent<UIImage>();
        keep.Sprite = Sprite.Whole(Texture.Solid(10, 10, Color.White, "atlas"), "no_picture");
        var choice = Child(hidden, "Choice").AddComponent<UIDropdown>();
        choice.Options = [new("标\r题"), new("你好,世界"), new("未知"), new("plain")];
        var raw = Child(root, "Raw").AddComponent<UIRawImage>();
        raw.Texture = Texture.Solid(8, 8, Color.White, "banner");

        LangUtil.HandlerTemplate(root);

        Assert.Equal(("Title", "Hello, world", "未知"), (title.Text, greeting.Text, unknown.Text));
        // Options are looked up as they are, without the comma variant.
        Assert.Equal(["Title", "你好,世界", "未知", "plain"], choice.Options.Select(o => o.Text));
        // The rectangle takes the 4×2 size of the new picture instead of the 10×10 of the old one,
        // and the sprite keeps its name.
        Assert.Equal(("btn_start", new Vector2(4, 2), new Vector2(0.5f, 0.5f)), (button.Sprite!.Name, button.Rect.SizeDelta, button.Sprite.Pivot));
        Assert.Equal([255, 0, 0, 255], button.Sprite.Texture.Pixels[..4]);
        Assert.Equal("no_picture", keep.Sprite!.Name);
        Assert.Equal((4, "banner"), (raw.Texture!.Width, raw.Texture.Name));
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
