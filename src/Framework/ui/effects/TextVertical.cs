using System.Numerics;
using Engine.UI;

namespace Framework.UI;

/// <summary>
/// Sets its text in vertical columns: each laid-out line becomes a column,
/// read top to bottom, the columns going right to left or left to right.
/// Glyphs are moved, not turned.
/// </summary>
public sealed class TextVertical : UIMeshEffect
{
    public enum TextDir { 从右到左 = 0, 从左到右 = 1 }

    /// <summary>Row distance as a multiple of the font size.</summary>
    public float spacing = 1;
    public TextDir textDir = TextDir.从右到左;
    public float lineSpacing;
    public float textSpacing;
    public float xOffset;
    public float yOffset;

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || SceneObject.GetComponent<UIText>() is not { } text) return;
        var fontSize = text.FontSize;
        lineSpacing = fontSize * text.LineSpacing;
        textSpacing = fontSize * spacing;
        var d = textDir == TextDir.从左到右 ? 1 : -1;
        var size = text.Rect.Rect.Size;
        var pivot = text.Rect.Pivot;
        var k = textDir == TextDir.从右到左 ? 1 : 0;
        xOffset = size.X * (k - pivot.X) + d * fontSize * 0.5f;
        yOffset = size.Y * (1 - pivot.Y) - fontSize * 0.5f;

        var layout = text.LayoutGenerator;
        var lines = layout.Lines;
        for (var column = 0; column < lines.Count; column++)
        {
            var start = lines[column].StartCharIndex;
            var last = column + 1 < lines.Count;
            var end = last ? lines[column + 1].StartCharIndex : layout.CharacterCountVisible;
            for (var i = start; i < end; i++) modifyText(mesh, i, i - start, column, d);
        }
    }

    /// <summary>Moves the quad of character <paramref name="i"/> to row <paramref name="charYPos"/> of column <paramref name="charXPos"/>.</summary>
    public void modifyText(UIMesh vh, int i, int charYPos, int charXPos, int flag)
    {
        if (4 * i + 3 >= vh.VertexCount) return;
        var centre = (vh.GetVertex(4 * i).Position + vh.GetVertex(4 * i + 2).Position) / 2;
        var target = new Vector3(xOffset + flag * charXPos * lineSpacing, yOffset - charYPos * textSpacing, 0);
        var move = target - centre;
        for (var n = 4 * i; n < 4 * i + 4; n++)
        {
            var v = vh.GetVertex(n);
            v.Position += move;
            vh.SetVertex(v, n);
        }
    }
}
