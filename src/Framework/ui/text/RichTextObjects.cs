using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;
using Framework.Diag;
using Framework.Host;

namespace Framework.UI;

/// <summary>
/// What the rich text and the chat text share: the emote and link markup, the
/// line lookup, the child objects they place in the text's rectangle and the
/// invisible hit areas (and underlines) of links.
/// </summary>
internal static partial class RichTextObjects
{
    public const string OCCUPY_CHAR = "_";
    public const string OCCUPY_PRE_STR = "<color=#00000000>";
    public const string OCCUPY_SUF_STR = "</color>";

    /// <summary>Length of "&lt;color=#rrggbb&gt;" at the start of a link's content.</summary>
    public const int ColorTagLength = 15;

    public const string LinkClickText = "点击文本超链接：";

    /// <summary>Narrower hit areas are widened to this, so short links stay easy to tap.</summary>
    private const float MinHitWidth = 38f;

    [System.Text.RegularExpressions.GeneratedRegex("(<spt>(.+?)</spt>)")]
    public static partial System.Text.RegularExpressions.Regex MotionTag();

    [System.Text.RegularExpressions.GeneratedRegex("<a=?(.*?)>(.*?)</a>")]
    public static partial System.Text.RegularExpressions.Regex LinkTag();

    /// <summary>The line holding <paramref name="charIndex"/>: 0 with no lines, the last line past the end.</summary>
    public static int GetLineIndex(IReadOnlyList<TextLine> lines, int charIndex)
    {
        if (lines.Count == 0) return 0;
        for (var l = 0; l < lines.Count - 1; l++)
            if (lines[l].StartCharIndex <= charIndex && charIndex < lines[l + 1].StartCharIndex) return l;
        return lines.Count - 1;
    }

    /// <summary>The same texture rectangle with its pivot at the centre, as emote images use it.</summary>
    public static Sprite Centered(Sprite sprite) => sprite.WithPivot(new Vector2(0.5f));

    /// <summary>Replaces every link tag by its content and records the link; <paramref name="linkOffect"/> counts the characters removed.</summary>
    public static string ReplaceLinks(string text, List<KeyValue<string, int, string, List<SceneObject>>> links, ref int linkOffect)
    {
        var removed = linkOffect;
        var result = LinkTag().Replace(text, m =>
        {
            var content = m.Groups[2].Value;
            links.Add(new KeyValue<string, int, string, List<SceneObject>>(m.Groups[1].Value, m.Index - removed, content, new List<SceneObject>()));
            removed += m.Length - content.Length;
            return content;
        });
        linkOffect = removed;
        return result;
    }

    /// <summary>Moves the start of every link at or after <paramref name="at"/> by <paramref name="count"/> inserted characters.</summary>
    public static void ShiftLinks(List<KeyValue<string, int, string, List<SceneObject>>> links, int at, int count)
    {
        foreach (var link in links)
            if (link.center >= at) link.center += count;
    }

    /// <summary>
    /// The break pass: before every run of <paramref name="runs"/> that the
    /// layout split across lines, one line feed per line start that falls inside
    /// the run, <paramref name="tagBefore"/> characters before the match (so in
    /// front of an opening tag the match leaves out), laying out again after each.
    /// An image then never starts at one line's end and goes on in the next.
    /// </summary>
    public static string BreakSplitRuns(string text, System.Text.RegularExpressions.Regex runs, int tagBefore, UIText target,
        TextLayout layout, TextSettings settings, List<KeyValue<string, int, string, List<SceneObject>>> links)
    {
        var inserted = 0;
        var lines = new List<TextLine>();
        foreach (System.Text.RegularExpressions.Match run in runs.Matches(text))
        {
            var p = run.Index + inserted;
            var at = p - tagBefore;
            lines.Clear();
            lines.AddRange(layout.Lines);
            foreach (var line in lines)
            {
                var s = line.StartCharIndex;
                if (s <= p || s > p + run.Length) continue;
                text = text.Insert(at, "\n");
                inserted++;
                target.Text = text;
                layout.Populate(text, settings);
                ShiftLinks(links, at, 1);
            }
        }
        return text;
    }

    /// <summary>A new child with a rectangle (anchors at the parent's centre) on the parent's layer.</summary>
    public static UIRect CreateChild(SceneObject parent, string name, Vector2 pivot)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, false);
        var rect = o.AddComponent<UIRect>();
        rect.Pivot = pivot;
        return rect;
    }

    /// <summary>Places a child's pivot at a point of its parent's rectangle space (origin at the parent's pivot).</summary>
    public static void SetLocalPosition(UIRect child, UIRect parent, Vector2 position)
    {
        var centre = (new Vector2(0.5f) - parent.Pivot) * parent.Rect.Size;
        child.AnchoredPosition = position - centre - (child.AnchorMin - new Vector2(0.5f)) * parent.Rect.Size;
    }

    /// <summary>Whether the layout holds every character from <paramref name="first"/> to <paramref name="last"/> (it drops lines that do not fit).</summary>
    public static bool AllLaidOut(TextLayout layout, int first, int last) =>
        first >= 0 && last < layout.CharacterCount - 1 && last < layout.CharacterCountVisible;

    /// <summary>
    /// Makes the hit areas "link_N" (invisible images that take clicks) of every
    /// non-empty link, one per line it covers, and with <paramref name="underline"/>
    /// a 2-unit bar "underN" under each, in the colour of a leading colour tag of
    /// the content or else the text's. <paramref name="install"/> wires a hit area's click.
    /// </summary>
    public static void BuildLinkAreas(UIText text, TextLayout layout, List<KeyValue<string, int, string, List<SceneObject>>> links,
        bool underline, List<SceneObject>? underlines, Action<SceneObject> install)
    {
        var owner = text.SceneObject;
        var rect = text.Rect;
        var ppu = text.PixelsPerUnit;
        var w = rect.Rect.Width;
        var left = w * rect.Pivot.X;
        var lines = layout.Lines;
        var characters = layout.Characters;
        for (var number = 0; number < links.Count; number++)
        {
            var link = links[number];
            if (string.IsNullOrEmpty(link.contan)) continue;
            var colour = text.Color;
            var start = link.center;
            if (link.contan.StartsWith("<color=#", StringComparison.Ordinal))
            {
                if (underline && link.contan.Length >= ColorTagLength && TryRgb(link.contan.AsSpan(8, 6), out var tagColour)) colour = tagColour;
                start += ColorTagLength;
            }
            var lastChar = link.center + link.contan.Length - 1;
            if (start > lastChar || !AllLaidOut(layout, link.center, lastChar)) continue;
            var first = GetLineIndex(lines, start);
            var last = GetLineIndex(lines, lastChar);
            var sp = characters[start].CursorPosition / ppu;
            var e = characters[lastChar];
            var endCut = w - (left + (e.CursorPosition.X + e.Width) / ppu);
            for (var l = first; l <= last; l++)
            {
                var pos = l == first ? sp : new Vector2(-left, lines[l].TopY / ppu);
                var lineHeight = lines[l].Height;
                var u = w;
                if (l == first) u -= left + sp.X;
                if (l == last) u -= endCut;
                var hit = CreateChild(owner, "link_" + number, new Vector2(0, 1));
                var hitImage = hit.SceneObject.AddComponent<UIImage>();
                hitImage.Color = new Color(0, 0, 0, 0);
                link.value.Add(hit.SceneObject);
                if (underline)
                {
                    var bar = CreateChild(owner, "under" + number, new Vector2(0, 1));
                    bar.SceneObject.AddComponent<UIImage>().Color = colour;
                    bar.SizeDelta = new Vector2(u, 2);
                    SetLocalPosition(bar, rect, new Vector2(pos.X, pos.Y - lineHeight / ppu));
                    underlines?.Add(bar.SceneObject);
                }
                hit.SizeDelta = new Vector2(MathF.Max(u, MinHitWidth), MathF.Max(lineHeight, text.FontSize));
                SetLocalPosition(hit, rect, pos);
                install(hit.SceneObject);
            }
        }
    }

    /// <summary>The command of the clicked hit area "link_N", or null when the number names no link or the link has none.</summary>
    public static string? ClickedCommand(SceneObject target, List<KeyValue<string, int, string, List<SceneObject>>> links)
    {
        var name = target.Name;
        var at = name.LastIndexOf('_');
        if (at < 0 || !int.TryParse(name.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) return null;
        if (index >= links.Count) return null;
        var key = links[index].key;
        return string.IsNullOrEmpty(key) ? null : key;
    }

    /// <summary>Destroys the hit areas of every link and forgets the links.</summary>
    public static void ClearLinks(List<KeyValue<string, int, string, List<SceneObject>>> links)
    {
        foreach (var link in links)
        {
            foreach (var o in link.value) SceneObject.Destroy(o);
            link.value.Clear();
        }
        links.Clear();
    }

    public static void DestroyAll(List<SceneObject> objects)
    {
        foreach (var o in objects) SceneObject.Destroy(o);
        objects.Clear();
    }

    /// <summary>Logs the click of a link's hit area.</summary>
    public static void LogClick(SceneObject target) => Log.Debug(LinkClickText + target.Name);

    private static bool TryRgb(ReadOnlySpan<char> hex, out Color colour)
    {
        colour = default;
        if (!int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return false;
        colour = new Color((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
        return true;
    }
}
