using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;
using Framework.Diag;
using Framework.Host;
using Framework.Platform;
using Framework.Resources;

namespace Framework.UI;

/// <summary>
/// Rich text of one chat line: emotes of the "chatface" atlas (animated when
/// the key is two characters, "_", two characters) and command links, always
/// underlined. Room for an emote is a run of transparent underscores; the n-th
/// run belongs to the n-th emote key. Tall emotes add no empty lines.
/// </summary>
[ScriptVisible]
public sealed partial class MotionTextChat : Component
{
    public const string OCCUPY_CHAR = RichTextObjects.OCCUPY_CHAR;
    public const string OCCUPY_PRE_STR = RichTextObjects.OCCUPY_PRE_STR;
    public const string OCCUPY_SUF_STR = RichTextObjects.OCCUPY_SUF_STR;
    public const string ChatAtlasName = "chatface";
    public const string REGEX_MATCH_OCCUPY = "(?<=<color=#00000000>\n*)_+(?=\n*</color>)";
    public const string SpriteMissingText = "MontionTextChat图集路径错误:";
    public const string LinkSendText = "发送超链接指令：";

    /// <summary>Frames per second of animated emotes.</summary>
    public const int AnimationFps = 8;

    private readonly TextLayout _textGen = new();
    private readonly TextLayout _measure = new();
    private TextSettings _settings;

    public int motionFontSize = 20;
    internal UIText? m_text;
    internal float m_occupyPixelWidth = 16;
    internal readonly List<string> m_motionList = new();
    internal int linkOffect;
    internal Action<string>? m_OnLinkCallBack;
    internal readonly List<KeyValue<string, int, string, List<SceneObject>>> m_link_list = new();

    [GeneratedRegex(REGEX_MATCH_OCCUPY)]
    private static partial Regex Occupy();

    /// <summary>
    /// Turns the markup now in the text object into the chat line's rich text,
    /// emotes and link hit areas. Links report through <see cref="UIClickHandler"/>
    /// when <paramref name="eventType"/> is 1, else through <see cref="UIEventListener"/>.
    /// </summary>
    public void Create(Action<string>? link_callback, int eventType)
    {
        ClearLinks();
        ClearImages();
        m_motionList.Clear();
        linkOffect = 0;
        m_OnLinkCallBack = link_callback;

        m_text = SceneObject.GetComponent<UIText>();
        if (m_text == null)
        {
            Log.Error($"MotionTextChat: {SceneObject.Name} has no text");
            return;
        }
        motionFontSize = m_text.FontSize;
        _settings = m_text.GetLayoutSettings(m_text.Rect.Rect.Size);
        m_occupyPixelWidth = _measure.GetPreferredWidth(OCCUPY_CHAR, _settings);

        var text = RichTextObjects.MotionTag().Replace(m_text.Text, OnMatchMotionKey);
        text = RichTextObjects.ReplaceLinks(text, m_link_list, ref linkOffect);
        m_text.Text = text;
        _textGen.Populate(text, _settings);
        text = RichTextObjects.BreakSplitRuns(text, Occupy(), OCCUPY_PRE_STR.Length, m_text, _textGen, _settings, m_link_list);

        var n = 0;
        var ppu = m_text.PixelsPerUnit;
        foreach (Match run in Occupy().Matches(text))
        {
            var key = n < m_motionList.Count ? m_motionList[n] : null;
            n++;
            var last = run.Index + run.Length - 1;
            if (key == null || !RichTextObjects.AllLaidOut(_textGen, run.Index, last)) continue;
            var c1 = _textGen.Characters[run.Index].CursorPosition / ppu;
            var c2 = _textGen.Characters[last].CursorPosition / ppu;
            CreateMotion(key, (c1.X + c2.X + m_occupyPixelWidth) * 0.5f, c1.Y - motionFontSize * 0.5f);
        }

        if (m_OnLinkCallBack == null) return;
        Action<SceneObject> install = eventType == 1
            ? hit => UIClickHandler.Get(hit, null).onPointerClick = OnLinkClick
            : hit => UIEventListener.Get(hit, null).onClick = OnLinkClick;
        RichTextObjects.BuildLinkAreas(m_text, _textGen, m_link_list, underline: true, underlines: null, install);
    }

    /// <summary>Destroys every child of the text object: emotes, hit areas and underlines, whoever made them.</summary>
    public void ClearImages()
    {
        var t = SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++) SceneObject.Destroy(t.GetChild(i).SceneObject);
    }

    public void ClearLinks()
    {
        RichTextObjects.ClearLinks(m_link_list);
        m_OnLinkCallBack = null;
    }

    /// <summary>The click handler of every link hit area: hands the link's command to the callback.</summary>
    public void OnLinkClick(SceneObject target)
    {
        RichTextObjects.LogClick(target);
        if (m_OnLinkCallBack == null) return;
        if (RichTextObjects.ClickedCommand(target, m_link_list) is not { } command) return;
        Log.Debug(LinkSendText + command);
        m_OnLinkCallBack(command);
    }

    /// <summary>The chat emote's sprite with its pivot at the centre, or null (logged) when "chatface" has none.</summary>
    public Sprite? GetMotionSprite(string motionKey)
    {
        var sprite = AtlasUtil.GetSprite(ChatAtlasName, motionKey);
        if (sprite == null)
        {
            Log.Error(SpriteMissingText + motionKey);
            return null;
        }
        return RichTextObjects.Centered(sprite);
    }

    /// <summary>A run of transparent underscores as wide as the sprite.</summary>
    public string GetOccupyByWidth(float spriteWidth)
    {
        var ppu = (m_text ?? SceneObject.GetComponent<UIText>())?.PixelsPerUnit ?? 1f;
        var n = (int)MathF.Ceiling(spriteWidth / (m_occupyPixelWidth / ppu));
        return n <= 0 ? "" : string.Concat(OCCUPY_PRE_STR, new string('_', n), OCCUPY_SUF_STR);
    }

    /// <summary>Whether a key names an animated emote: five characters in two parts around one "_" (as "01_01").</summary>
    public static bool IsAnimatedKey(string key) => key.Length == 5 && key.Split('_').Length == 2;

    private string OnMatchMotionKey(Match m)
    {
        var key = m.Groups[2].Value;
        if (GetMotionSprite(key) is not { } sprite) return key;
        m_motionList.Add(key);
        return GetOccupyByWidth(sprite.Rect.Width);
    }

    private void CreateMotion(string motionKey, float x, float y)
    {
        if (GetMotionSprite(motionKey) is not { } sprite) return;
        var holder = RichTextObjects.CreateChild(SceneObject, "motion" + motionKey, new Vector2(0.5f, 0));
        var image = holder.SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        holder.SizeDelta = sprite.Size;
        holder.AnchoredPosition = new Vector2(x, y - sprite.Rect.Height * 0.5f);
        if (!IsAnimatedKey(motionKey)) return;
        var animation = holder.SceneObject.AddComponent<ImageFrameAnimation>();
        animation.Play(image, AnimationFps, ChatAtlasName, motionKey.Split('_')[0] + "_");
    }
}
