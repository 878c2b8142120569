/*
 * Builds one quad per laid-out line from the text's layout data and merges it into the mesh being
 * modified. OnCreate finds the text and gives it the material, and ModifyMesh does nothing while
 * that text is null. Order selects between two paths: appending quads to the mesh directly, or
 * collecting them in a list that is written back with the glyphs behind them in the stream.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Framework.Resources;

namespace Framework.UI;

/// <summary>
/// Draws one bar per line of its text in the text's mesh: an underline, a
/// strike line or an overline, under or over the glyphs. The bars carry
/// <see cref="uv"/> as texture coordinate, which the "UI/DefaultUnderLine"
/// shader given to the text draws in plain colour.
/// </summary>
public sealed class TextUnderline : UIMeshEffect
{
    public const string ShaderName = "UI/DefaultUnderLine";

    public enum LinePos { 上 = 0, 中 = 1, 下 = 2 }

    public enum LineAnchor { 左 = 0, 中 = 1, 右 = 2 }

    public enum LineOrder { 下方 = 0, 上方 = 1 }

    private readonly List<UIVertex> _stream = new();
    private readonly List<UIVertex> _output = new();

    public UIText? text;
    public Vector2 uv = new(-1, -1);
    public float Height = 2;
    public LinePos Alignment = LinePos.下;
    public LineOrder Order = LineOrder.下方;
    public bool UseCustomColor;
    public Color CustomColor = new(255, 0, 0, 255);
    public Vector2 Offset;
    public LineAnchor Anchor = LineAnchor.中;
    public float WidthAdd;

    protected override void OnCreate()
    {
        text = SceneObject.GetComponent<UIText>();
        if (text != null) text.Material = new Material(CommonUtil.GetShader(ShaderName, null), ShaderName);
    }

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0 || text == null) return;
        var layout = text.LayoutGenerator;
        var lines = layout.Lines;
        var characters = layout.Characters;
        var ppu = text.PixelsPerUnit;
        mesh.GetTriangleStream(_stream);
        _output.Clear();

        // An existing vertex serves as the pattern, so the fields not set here keep valid values
        // from the text.
        var template = mesh.GetVertex(0);
        template.Color = UseCustomColor ? CustomColor : text.Color;
        template.Uv0 = uv;

        for (var l = 0; l < lines.Count; l++)
        {
            var start = lines[l].StartCharIndex;
            var lh = lines[l].Height / ppu;
            // Inclusive index of the line's last character: if the next line starts at 5 this is
            // 4, and on the last line a CharacterCount of 9 gives 7.
            var end = l + 1 < lines.Count ? lines[l + 1].StartCharIndex - 1 : layout.CharacterCount - 2;
            // Skips empty lines and lines reaching past the character list.
            if (end < start || end >= characters.Count) continue;
            var origin = characters[start].CursorPosition / ppu;
            var endRight = (characters[end].CursorPosition.X + characters[end].Width) / ppu;
            var width = WidthAdd + (endRight - origin.X);
            if (width <= 0) continue;

            // Decides which side WidthAdd extends. For glyphs from 0 to 100 and WidthAdd 10, the
            // bar spans -10 to 100, -5 to 105 or 0 to 110, in the order of the cases.
            var x = Anchor switch
            {
                LineAnchor.右 => origin.X - WidthAdd,
                LineAnchor.中 => origin.X - WidthAdd / 2,
                _ => origin.X,
            };
            var y = Alignment switch
            {
                LinePos.上 => origin.Y + Height,
                LinePos.中 => origin.Y - (lh - Height) / 2,
                _ => origin.Y - lh,
            };
            x += Offset.X;
            y += Offset.Y;

            var tl = Corner(template, x, y);
            var bl = Corner(template, x, y - Height);
            var br = Corner(template, x + width, y - Height);
            var tr = Corner(template, x + width, y);
            if (Order == LineOrder.上方)
            {
                // Appended after the glyphs already in the mesh, so the bar is drawn over them.
                mesh.AddQuad([tl, bl, br, tr]);
            }
            else
            {
                // The stream holds three vertices per triangle, so the quad's two triangles repeat
                // br and tl.
                _output.Add(tl);
                _output.Add(bl);
                _output.Add(br);
                _output.Add(br);
                _output.Add(tr);
                _output.Add(tl);
            }
        }
        if (Order != LineOrder.下方) return;
        // Glyphs go in after the bars because later triangles are drawn on top.
        _output.AddRange(_stream);
        mesh.SetTriangleStream(_output);
    }

    private static UIVertex Corner(UIVertex template, float x, float y)
    {
        template.Position = new Vector3(x, y, 0);
        return template;
    }
}
