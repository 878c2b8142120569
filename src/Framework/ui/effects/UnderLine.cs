/*
 * Keeps one child image per text line, rebuilt by setUnderLine from the text's current layout.
 * OnCreate, OnLateFrame and Refresh all lead there, first storing the text in str so that the late
 * frame rebuilds only when the string differs.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.UI;

/// <summary>
/// Underlines every line of its text with child images "underLine1",
/// "underLine2" … (2 units tall, in the text's colour), made again in the late
/// frame after the text changed, or at once by <see cref="Refresh"/>.
/// </summary>
public sealed class UnderLine : Component
{
    public const string ChildName = "underLine";

    public UIText? text;
    public string? str;

    protected override void OnCreate()
    {
        text = SceneObject.GetComponent<UIText>();
        if (text == null) return;
        str = text.Text;
        setUnderLine();
    }

    protected override void OnLateFrame()
    {
        text ??= SceneObject.GetComponent<UIText>();
        // Only the string is compared; after a change of colour, font size or width alone, call
        // Refresh.
        if (text == null || text.Text == str) return;
        str = text.Text;
        setUnderLine();
    }

    public void Refresh()
    {
        text ??= SceneObject.GetComponent<UIText>();
        if (text == null) return;
        str = text.Text;
        setUnderLine();
    }

    public void setUnderLine()
    {
        if (text == null) return;
        var layout = text.LayoutGenerator;
        var lines = layout.Lines;
        var characters = layout.Characters;
        var ppu = text.PixelsPerUnit;
        var t = SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // Matches any child whose name contains "underLine", case-sensitively, so unrelated
            // children must not use that word.
            if (child.Name.Contains(ChildName, StringComparison.Ordinal)) SceneObject.Destroy(child);
        }
        for (var l = 0; l < lines.Count; l++)
        {
            var start = lines[l].StartCharIndex;
            var h = lines[l].Height;
            var end = l + 1 < lines.Count ? lines[l + 1].StartCharIndex : layout.CharacterCount;
            // The end is exclusive, so the last character is one before it, clamped to the list.
            var e = Math.Min(end - 1, characters.Count - 1);
            if (start >= characters.Count || e < 0) continue;
            var origin = characters[start].CursorPosition;
            var bar = RichTextObjects.CreateChild(SceneObject, ChildName + (l + 1), new Vector2(0, 1));
            bar.SceneObject.AddComponent<UIImage>().Color = text.Color;
            // Layout values are divided by pixels per unit: from 10 to 210 at 2 pixels per unit
            // gives a width of 100.
            bar.SizeDelta = new Vector2((characters[e].CursorPosition.X + characters[e].Width - origin.X) / ppu, 2);
            // Subtracting the line height places the bar at the bottom of the line.
            RichTextObjects.SetLocalPosition(bar, text.Rect, new Vector2(origin.X / ppu, (origin.Y - h) / ppu));
        }
    }
}
