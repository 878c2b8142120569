using System.Globalization;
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
/// Rich text on a UI text object: inline emotes from sprite atlases
/// ("&lt;spt&gt;atlas_sprite&lt;/spt&gt;"), struck-through inserts ("&lt;del&gt;…&lt;/del&gt;")
/// and clickable command links ("&lt;a=command&gt;content&lt;/a&gt;"). <see cref="Create"/>
/// rewrites the text into plain rich text, reserves room for every image with a
/// run of transparent underscores whose colour tag carries the image's index,
/// keeps images from straddling a line end, makes room above lines with tall
/// images, and places the image, insert, underline and hit-area objects.
/// </summary>
[ScriptVisible]
public sealed partial class MotionText : Component
{
    public const string OCCUPY_CHAR = RichTextObjects.OCCUPY_CHAR;
    public const string OCCUPY_PRE_STR = RichTextObjects.OCCUPY_PRE_STR;
    public const string OCCUPY_SUF_STR = RichTextObjects.OCCUPY_SUF_STR;
    public const string REGEX_MATCH_OCCUPY = "(<color=#[0-9]{6}00>)(\n*)(_+)\n*</color>";
    public const string SpriteMissingText = "MontionText图集路径错误:";

    /// <summary>Struck-through inserts are drawn at this fraction of the font size.</summary>
    public static float _deleteLineScale = 0.8f;

    // The opening tag of an occupy run: "<color=#", six index digits, "00>".
    private const int OpeningTagLength = 17;
    private const int MaxMotionIndex = 999999;

    private readonly TextLayout _measure = new();
    private readonly Dictionary<int, float> _lineHeights = new();

    internal UIText? m_text;
    internal TextLayout _textGen = new();
    internal TextSettings _textGenSettings;
    internal float m_occupyPixelWidth;
    internal readonly List<MotionData> m_motionList = new();
    internal readonly List<SceneObject> m_imageList = new();
    internal readonly List<SceneObject> m_textList = new();
    internal readonly List<KeyValue<string, int, string, List<SceneObject>>> m_link_list = new();
    internal int linkOffect;
    internal Action<string>? m_OnLinkCallBack;
    internal string? m_userName;
    public Color deLineTxtColor = Color.White;
    public string defaultColorLine = "line_common_white";
    public string? defaultColorLineAtlasName;
    public bool IsUnderLine;
    internal int _spriteType;
    internal float _scale;

    [GeneratedRegex(REGEX_MATCH_OCCUPY)]
    private static partial Regex Occupy();

    [GeneratedRegex("(<del>(.+?)</del>)")]
    private static partial Regex DelTag();

    /// <summary>
    /// Turns the markup now in the text object into rich text with its images,
    /// inserts and links; <paramref name="link_callback"/> (or null for no
    /// clickable links) receives a clicked link's command. A non-zero
    /// <paramref name="spriteType"/> draws emotes <paramref name="scale"/> font sizes tall.
    /// </summary>
    public void Create(Action<string>? link_callback, int spriteType, float scale, string? userName)
    {
        _spriteType = spriteType;
        _scale = scale;
        m_userName = userName;
        ClearLinks();
        ClearImages();
        ClearTexts();
        m_motionList.Clear();
        linkOffect = 0;
        m_OnLinkCallBack = link_callback;

        m_text = SceneObject.GetComponent<UIText>();
        if (m_text == null)
        {
            Log.Error($"MotionText: {SceneObject.Name} has no text");
            return;
        }
        _textGenSettings = m_text.GetLayoutSettings(m_text.Rect.Rect.Size);
        m_occupyPixelWidth = _measure.GetPreferredWidth(OCCUPY_CHAR, _textGenSettings);

        var text = RichTextObjects.MotionTag().Replace(m_text.Text, OnMatchMotionKey);
        text = DelTag().Replace(text, OnMatchDelKey);
        text = RichTextObjects.ReplaceLinks(text, m_link_list, ref linkOffect);
        m_text.Text = text;
        _textGen.Populate(text, _textGenSettings);

        text = RichTextObjects.BreakSplitRuns(text, Occupy(), 0, m_text, _textGen, _textGenSettings, m_link_list);
        text = AddEmptyLines(text);

        _textGen.Populate(text, _textGenSettings);
        foreach (Match run in Occupy().Matches(text)) CreateMotion(run, null);
        if (m_OnLinkCallBack != null)
            RichTextObjects.BuildLinkAreas(m_text, _textGen, m_link_list, IsUnderLine, m_imageList,
                hit => UIClickHandler.Get(hit, null).onPointerClick = OnLinkClick);
    }

    /// <summary>The click handler of every link hit area: hands the link's command to the callback.</summary>
    public void OnLinkClick(SceneObject target)
    {
        RichTextObjects.LogClick(target);
        if (m_OnLinkCallBack == null) return;
        if (RichTextObjects.ClickedCommand(target, m_link_list) is { } command) m_OnLinkCallBack(command);
    }

    public void ClearLinks()
    {
        RichTextObjects.ClearLinks(m_link_list);
        m_OnLinkCallBack = null;
    }

    public void ClearImages() => RichTextObjects.DestroyAll(m_imageList);

    public void ClearTexts() => RichTextObjects.DestroyAll(m_textList);

    /// <summary>Emote images scaled to a fixed height when <see cref="_spriteType"/> is set.</summary>
    private Vector2 MotionSize(Sprite sprite)
    {
        var w = sprite.Rect.Width;
        var h = sprite.Rect.Height;
        if (_spriteType == 0) return new Vector2(w, h);
        var fontSize = m_text!.FontSize;
        return new Vector2(w * _scale * fontSize / h, _scale * fontSize);
    }

    private string OnMatchMotionKey(Match m)
    {
        var key = m.Groups[2].Value;
        var sprite = GetMotionSprite(key);
        if (sprite == null || m_motionList.Count > MaxMotionIndex) return key;
        var index = m_motionList.Count;
        m_motionList.Add(new MotionData(key, MotionData.Emote));
        var w = MotionSize(sprite).X;
        return GetOccupy((int)MathF.Ceiling(w / (m_occupyPixelWidth / m_text!.PixelsPerUnit)), index);
    }

    private string OnMatchDelKey(Match m)
    {
        var text = m.Groups[2].Value;
        if (m_motionList.Count > MaxMotionIndex) return text;
        var index = m_motionList.Count;
        m_motionList.Add(new MotionData(text, MotionData.Strike));
        var pw = _measure.GetPreferredWidth(text, _textGenSettings);
        return GetOccupy((int)MathF.Ceiling(pw / m_occupyPixelWidth * _deleteLineScale), index);
    }

    /// <summary>An occupy run: transparent underscores whose colour tag carries the record's index.</summary>
    public static string GetOccupy(int occupyCount, int index)
    {
        if (occupyCount <= 0) return "";
        return string.Concat("<color=#", index.ToString("D6", CultureInfo.InvariantCulture), "00>", new string('_', occupyCount), OCCUPY_SUF_STR);
    }

    /// <summary>Empty lines above every line whose images are taller than the font, from the last line up so earlier line starts hold.</summary>
    private string AddEmptyLines(string text)
    {
        _lineHeights.Clear();
        var lines = _textGen.Lines;
        foreach (Match run in Occupy().Matches(text))
        {
            if (Record(run) is not { } record) continue;
            var underscores = run.Groups[3];
            if (!RichTextObjects.AllLaidOut(_textGen, underscores.Index, underscores.Index + underscores.Length)) continue;
            var l = RichTextObjects.GetLineIndex(lines, run.Index);
            var height = _lineHeights.GetValueOrDefault(l);
            if (record.type == MotionData.Emote)
            {
                if (GetMotionSprite(record.key) is { } sprite) height = MathF.Max(height, MotionSize(sprite).Y);
            }
            else
            {
                height = MathF.Max(height, m_text!.FontSize);
            }
            _lineHeights[l] = height;
        }
        var starts = new int[lines.Count];
        for (var l = 0; l < lines.Count; l++) starts[l] = lines[l].StartCharIndex;
        for (var l = starts.Length - 1; l >= 0; l--)
        {
            if (!_lineHeights.TryGetValue(l, out var height)) continue;
            var s = starts[l];
            var prefix = s == 0 || text[s - 1] == '\n' ? -1 : 0;
            var enters = GetEnterByHeight(height, prefix);
            if (enters.Length == 0) continue;
            text = text.Insert(s, enters);
            m_text!.Text = text;
            RichTextObjects.ShiftLinks(m_link_list, s, enters.Length);
        }
        return text;
    }

    /// <summary>
    /// Line feeds for a line holding an image <paramref name="spriteHeight"/> tall:
    /// as many font sizes as it is tall (rounded half to even), plus <paramref name="offset"/>.
    /// </summary>
    public string GetEnterByHeight(float spriteHeight, int offset)
    {
        var text = m_text ?? SceneObject.GetComponent<UIText>();
        if (text == null) return "";
        var a = (int)Math.Round(spriteHeight / text.FontSize, MidpointRounding.ToEven);
        if (a <= 0) return "";
        var count = offset + a;
        return count > 0 ? new string('\n', count) : "";
    }

    /// <summary>The emote's sprite ("atlas_sprite") with its pivot at the centre, or null (logged) when the atlas has none.</summary>
    public Sprite? GetMotionSprite(string motionKey)
    {
        var parts = motionKey.Split('_');
        var atlas = parts[0];
        var name = parts.Length > 1 ? parts[1] : "";
        var sprite = parts.Length > 1 ? AtlasUtil.GetSprite(atlas, name) : null;
        if (sprite == null)
        {
            Log.Error(SpriteMissingText + atlas + "," + name);
            return null;
        }
        return RichTextObjects.Centered(sprite);
    }

    // The record an occupy run's opening tag names, or null.
    private MotionData? Record(Match run)
    {
        var digits = run.Groups[1].Value.AsSpan(8, 6);
        var index = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        return index < m_motionList.Count ? m_motionList[index] : null;
    }

    /// <summary>Places the object of one occupy run: an emote image, or an insert with its strike line (and the emotes inside it).</summary>
    private void CreateMotion(Match run, Match? inner)
    {
        var u = run.Groups[3].Index;
        var source = inner ?? run;
        var index = inner == null ? u : u + inner.Index;
        var len = source.Groups[3].Length;
        if (Record(source) is not { } record) return;
        if (!RichTextObjects.AllLaidOut(_textGen, index, index + len)) return;
        var text = m_text!;
        var ppu = text.PixelsPerUnit;
        var a = _textGen.Characters[index].CursorPosition / ppu;
        var b = _textGen.Characters[index + len].CursorPosition / ppu;
        var position = new Vector2((a.X + b.X) / 2, a.Y - text.FontSize);

        var holder = RichTextObjects.CreateChild(SceneObject, "motion" + record.key, new Vector2(0.5f, 0));
        if (record.type == MotionData.Emote)
        {
            var sprite = GetMotionSprite(record.key);
            holder.SceneObject.AddComponent<UIImage>().Sprite = sprite;
            if (sprite != null) holder.SizeDelta = MotionSize(sprite);
            RichTextObjects.SetLocalPosition(holder, text.Rect, position);
            m_imageList.Add(holder.SceneObject);
            return;
        }

        var insert = holder.SceneObject.AddComponent<UIText>();
        insert.Text = record.key;
        insert.Font = text.Font;
        insert.FontSize = (int)(text.FontSize * _deleteLineScale);
        insert.Alignment = UIAlignment.LowerCenter;
        insert.Color = deLineTxtColor;
        insert.HorizontalOverflow = HorizontalWrap.Overflow;
        insert.VerticalOverflow = VerticalWrap.Overflow;
        holder.SizeDelta = new Vector2(insert.PreferredWidth + 3, insert.PreferredHeight + 3);
        RichTextObjects.SetLocalPosition(holder, text.Rect, position);
        m_textList.Add(holder.SceneObject);

        var line = RichTextObjects.CreateChild(holder.SceneObject, "line", new Vector2(0.5f));
        line.SizeDelta = new Vector2(holder.SizeDelta.X, 2);
        line.AnchoredPosition = Vector2.Zero;
        var lineImage = line.SceneObject.AddComponent<UIImage>();
        if (defaultColorLineAtlasName != null) AtlasUtil.SetSprite(lineImage, defaultColorLineAtlasName, defaultColorLine, false);

        if (inner != null) return;
        foreach (Match q in Occupy().Matches(record.key)) CreateMotion(run, q);
    }
}
