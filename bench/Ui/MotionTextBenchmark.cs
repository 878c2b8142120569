/*
 * Times turning tagged markup into displayed text with two components that share one canvas and
 * one frame driver. Setup resets the world, builds both text objects and their markup, and steps
 * one frame so that the first one falls outside the timings. Each benchmark then works on the same
 * objects again and ends in a Step, so its difference from the bare frame is the cost of setting
 * the text, calling Create and whatever extra work that leaves to the frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop.Scenes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.UI;

/// <summary>
/// <see cref="MotionText.Create"/> and <see cref="MotionTextChat.Create"/> on one
/// 200-character message with 10 emotes and 2 links, each followed by a
/// headless frame (which also ends the objects the previous Create made);
/// the frame alone is the baseline.
/// </summary>
[MemoryDiagnoser]
public class MotionTextBenchmark
{
    private const string Words = "今天的任务 Today's quest: 去村口找铁匠 find the smith, 带上矿石 bring ores, 然后回城 and come back. ";

    private FrameDriver _driver = null!;
    private UIText _richText = null!;
    private UIText _chatText = null!;
    private MotionText _rich = null!;
    private MotionTextChat _chat = null!;
    private string _richMarkup = "";
    private string _chatMarkup = "";

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(1f / 60f, 1280, 720));
        UIText.DefaultFont ??= FontAsset.FromFile(Desktop.Program.ContentPath("fonts", "gamefont.ttf"));
        RichTextScene.LoadChatface();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        (_richText, _rich) = Make<MotionText>(canvas, "rich");
        (_chatText, _chat) = Make<MotionTextChat>(canvas, "chat");
        _richMarkup = Message(n => $"<spt>chatface_{n:00}</spt>");
        // Odd emotes get the longer form and even ones the plain number: 1 gives 31_01 and 2 gives
        // 02.
        _chatMarkup = Message(n => n % 2 == 0 ? $"<spt>{n:00}</spt>" : $"<spt>{30 + n}_01</spt>");
        Console.WriteLine($"// message: {Visible(_richMarkup)} characters besides the tags, 10 emotes, 2 links");
        _driver.Step();
    }

    [Benchmark(Baseline = true)]
    public void Frame() => _driver.Step();

    [Benchmark]
    public void RichTextCreate()
    {
        _richText.Text = _richMarkup;
        _rich.Create(Ignore, 0, 0, "player");
        _driver.Step();
    }

    [Benchmark]
    public void ChatTextCreate()
    {
        _chatText.Text = _chatMarkup;
        _chat.Create(Ignore, 1);
        _driver.Step();
    }

    private static void Ignore(string command) { }

    // Ten emotes spread through the words, a link after the third and the seventh.
    private static string Message(Func<int, string> emote)
    {
        var text = new System.Text.StringBuilder();
        for (var n = 1; n <= 10; n++)
        {
            // The slice is 20 characters, so ten rounds give 200, and the two link captions add 4
            // more.
            text.Append(Words.AsSpan(0, 20)).Append(emote(n));
            if (n == 3) text.Append("<a=goto_smith><color=#66ccff>铁匠</color></a>");
            if (n == 7) text.Append("<a=accept>接受</a>");
        }
        return text.ToString();
    }

    /// <summary>
    /// The emote alternative has to come first: it removes the name between the tags too, where the
    /// single-tag alternative would leave it to be counted. The message comes to 204.
    /// </summary>
    private static int Visible(string markup) =>
        System.Text.RegularExpressions.Regex.Replace(markup, "<[^>]*>[^<]*</spt>|<[^>]*>", "").Length;

    private static (UIText, T) Make<T>(Canvas canvas, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, false);
        var rect = o.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(600, 400);
        var text = o.AddComponent<UIText>();
        text.FontSize = 20;
        return (text, o.AddComponent<T>());
    }
}
