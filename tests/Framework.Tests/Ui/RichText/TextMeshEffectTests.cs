/*
 * Checks the effects that alter a text's mesh (underline, vertical layout, gradient, spacing,
 * outline) and the component that draws underlines as child objects. Tests either add an effect to
 * a text and read the mesh it rebuilds, or build a small mesh by hand and pass it straight to
 * ModifyMesh. Expected positions come from the text's layout or from vertices copied before the
 * effect was added. Vertex order matters throughout: four vertices make a quad, while effects that
 * put copies or bars beneath the glyphs leave six per quad.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Framework.Resources;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

public sealed class TextMeshEffectTests : RichTextFixture
{
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Takes corners in groups of four, one group per quad; a count that is no multiple of four
    /// runs past the end of the array.
    /// </summary>
    private static UIMesh Mesh(params (float X, float Y)[] points)
    {
        var mesh = new UIMesh();
        for (var i = 0; i < points.Length; i += 4)
        {
            Span<UIVertex> quad = new UIVertex[4];
            for (var k = 0; k < 4; k++) quad[k] = new UIVertex(new Vector3(points[i + k].X, points[i + k].Y, 0), White, Vector2.Zero);
            mesh.AddQuad(quad);
        }
        return mesh;
    }

    private static List<UIVertex> Vertices(UIMesh mesh) => Enumerable.Range(0, mesh.VertexCount).Select(mesh.GetVertex).ToList();

    [Fact]
    public void Underlines_hang_below_each_line_in_the_texts_colour_under_the_glyphs()
    {
        var text = Text("first\nsecond", 300);
        text.Color = new Color(10, 200, 30, 255);
        // Counted before the underline is added, while each glyph still has four vertices.
        // Afterwards each has six, as two triangles, so a mesh of 8 vertices would become 12, plus
        // 6 for each bar.
        var glyphs = Vertices(text.Mesh).Count;
        var underline = text.SceneObject.AddComponent<TextUnderline>();
        var layout = text.LayoutGenerator;
        var mesh = text.Mesh;

        // Under the glyphs: the bars' two triangles per line come first.
        Assert.Equal(glyphs / 4 * 6 + 2 * 6, mesh.VertexCount);
        for (var line = 0; line < 2; line++)
        {
            var bar = Enumerable.Range(line * 6, 6).Select(mesh.GetVertex).ToList();
            Assert.All(bar, v => Assert.Equal(text.Color, v.Color));
            // These coordinates set bar vertices apart from glyph vertices, which keep their place
            // in the font texture.
            Assert.All(bar, v => Assert.Equal(new Vector2(-1, -1), v.Uv0));
            var top = layout.Lines[line].TopY - layout.Lines[line].Height;
            Assert.Equal(top, bar.Max(v => v.Position.Y), 3);
            Assert.Equal(top - 2, bar.Min(v => v.Position.Y), 3);
            var start = layout.Lines[line].StartCharIndex;
            Assert.Equal(layout.Characters[start].CursorPosition.X, bar.Min(v => v.Position.X), 3);
        }
        Assert.Equal(TextUnderline.ShaderName, text.Material!.Shader!.Name);
        // The material must use the shared shader that the lookup returns, not a second copy.
        Assert.Same(CommonUtil.GetShader(TextUnderline.ShaderName, null), text.Material.Shader);

        underline.UseCustomColor = true;
        // Asks for a rebuild so that the changed setting reaches the mesh. Vertex 0 belongs to the
        // first bar, which now shows the default custom colour.
        text.SetVerticesDirty();
        Assert.Equal(new Color(255, 0, 0, 255), text.Mesh.GetVertex(0).Color);
    }

    [Fact]
    public void Extra_width_at_the_centre_makes_each_bar_ten_longer_starting_five_left()
    {
        var text = Text("abc", 300);
        var underline = text.SceneObject.AddComponent<TextUnderline>();
        var plainBar = Enumerable.Range(0, 6).Select(text.Mesh.GetVertex).ToList();
        // The extra 10 is split evenly, 5 to each side, because the bar is centred on its line.
        underline.WidthAdd = 10;
        text.SetVerticesDirty();
        var bar = Enumerable.Range(0, 6).Select(text.Mesh.GetVertex).ToList();

        Assert.Equal(plainBar.Min(v => v.Position.X) - 5, bar.Min(v => v.Position.X), 3);
        Assert.Equal(plainBar.Max(v => v.Position.X) + 5, bar.Max(v => v.Position.X), 3);
    }

    [Fact]
    public void An_empty_line_gets_no_bar_and_bars_over_the_glyphs_follow_them()
    {
        var text = Text("one\n\nthree", 300);
        var glyphs = text.Mesh.VertexCount;
        var underline = text.SceneObject.AddComponent<TextUnderline>();
        underline.Order = TextUnderline.LineOrder.上方;
        text.SetVerticesDirty();
        var mesh = text.Mesh;

        // Bars placed over the glyphs are appended as plain quads, so they add 4 vertices each and
        // the glyphs keep theirs. Of the three lines the empty one is skipped, which leaves 2 bars
        // and 8 vertices.
        Assert.Equal(glyphs + 2 * 4, mesh.VertexCount);
        Assert.Equal(new Vector2(-1, -1), mesh.GetVertex(glyphs).Uv0);
        Assert.NotEqual(new Vector2(-1, -1), mesh.GetVertex(0).Uv0);
    }

    [Theory]
    [InlineData(TextUnderline.LinePos.上, 2f)]
    [InlineData(TextUnderline.LinePos.中, -0.5f)]
    public void The_bar_sits_on_top_of_or_in_the_middle_of_its_line(TextUnderline.LinePos where, float linesAbove)
    {
        var text = Text("abc", 300);
        text.SceneObject.AddComponent<TextUnderline>().Alignment = where;
        var line = text.LayoutGenerator.Lines[0];
        var top = Enumerable.Range(0, 6).Select(text.Mesh.GetVertex).Max(v => v.Position.Y);

        var expected = where == TextUnderline.LinePos.上 ? line.TopY + linesAbove : line.TopY - (line.Height - 2) / 2f;
        Assert.Equal(expected, top, 3);
    }

    [Fact]
    public void Vertical_text_right_to_left_puts_glyph_centres_down_one_column_and_the_next_line_left_of_it()
    {
        var text = Text("一二三\n四", 100, 100, fontSize: 20, pivot: new Vector2(0.5f));
        text.SceneObject.AddComponent<TextVertical>();
        var mesh = text.Mesh;

        // Vertices 0 and 2 of a quad are opposite corners, so their average is the glyph's centre.
        Vector2 Centre(int i) => new((mesh.GetVertex(4 * i).Position.X + mesh.GetVertex(4 * i + 2).Position.X) / 2,
            (mesh.GetVertex(4 * i).Position.Y + mesh.GetVertex(4 * i + 2).Position.Y) / 2);
        // A box of 100 with a centre pivot runs from -50 to 50. The first glyph's centre is half a
        // font, 10, inside the right and top edges, which gives 40 and 40. Each further glyph is
        // one font size lower.
        Assert.Equal(new Vector2(40, 40), Centre(0));
        Assert.Equal(new Vector2(40, 20), Centre(1));
        Assert.Equal(new Vector2(40, 0), Centre(2));
        // The line feed holds index 3, so the glyph of the second line is number 4. Its column is
        // one font size to the left.
        Assert.Equal(new Vector2(20, 40), Centre(4));
    }

    [Fact]
    public void Vertical_text_left_to_right_starts_half_a_font_inside_the_left_edge_and_goes_right()
    {
        var text = Text("一\n二", 100, 100, fontSize: 20, pivot: new Vector2(0.5f));
        text.SceneObject.AddComponent<TextVertical>().textDir = TextVertical.TextDir.从左到右;
        var mesh = text.Mesh;

        Assert.Equal(-40, (mesh.GetVertex(0).Position.X + mesh.GetVertex(2).Position.X) / 2, 3);
        // Vertex 8 starts the third quad, because the line feed takes up the second. The columns
        // lie at -50 + 10 = -40 and then 20 further right.
        Assert.Equal(-20, (mesh.GetVertex(8).Position.X + mesh.GetVertex(10).Position.X) / 2, 3);
    }

    [Fact]
    public void A_gradient_runs_from_the_lowest_to_the_highest_point_truncating_channels()
    {
        var mesh = Mesh((0, 0), (0, 10), (1, 10), (1, 5));
        var gradient = Text("x", 100).SceneObject.AddComponent<TextGradient>();
        gradient.ModifyMesh(mesh);

        Assert.Equal(new Color(0, 0, 0, 255), mesh.GetVertex(0).Color);
        Assert.Equal(White, mesh.GetVertex(1).Color);
        // This corner is at 5 of 10, halfway from black to white. Half of 255 is 127.5, and the
        // fraction is cut off, not rounded.
        Assert.Equal(new Color(127, 127, 127, 255), mesh.GetVertex(3).Color);
    }

    [Fact]
    public void A_flat_mesh_takes_the_bottom_colour()
    {
        // All corners share one height, so the range that the blend would be divided by is zero.
        var mesh = Mesh((0, 3), (0, 3), (1, 3), (1, 3));
        var gradient = Text("x", 100).SceneObject.AddComponent<TextGradient>();
        gradient.bottomColor = new Color(9, 8, 7, 255);
        gradient.ModifyMesh(mesh);

        Assert.All(Vertices(mesh), v => Assert.Equal(new Color(9, 8, 7, 255), v.Color));
    }

    [Fact]
    public void Spacing_two_moves_the_second_letter_two_and_the_third_four()
    {
        var text = Text("abc", 300);
        var plain = Vertices(text.Mesh);
        text.SceneObject.AddComponent<TextSpacing>()._textSpacing = 2;
        var spaced = Vertices(text.Mesh);

        // Integer division turns the vertex number into the letter number: vertices 0 to 3 move by
        // 0, 4 to 7 by 2, and 8 to 11 by 4.
        for (var i = 0; i < 12; i++) Assert.Equal(plain[i].Position.X + i / 4 * 2, spaced[i].Position.X, 3);
    }

    [Fact]
    public void An_outline_at_one_and_a_half_by_zero_makes_four_copies_at_the_limited_offsets()
    {
        var mesh = Mesh((0, 0), (0, 1), (1, 1), (1, 0));
        var outline = Text("x", 100).SceneObject.AddComponent<CustomOutLine>();
        outline.effectDistance = new Vector2(1.5f, 0);
        outline.ModifyMesh(mesh);

        // Four copies and the original make five quads of six vertices each.
        Assert.Equal(5 * 6, mesh.VertexCount);
        var offsets = Enumerable.Range(0, 4).Select(c => mesh.GetVertex(c * 6).Position.X).ToList();
        Assert.Equal([-1.5f, -1f, 1f, 1.5f], offsets);
        Assert.All(Enumerable.Range(0, 24).Select(mesh.GetVertex), v => Assert.Equal(new Color(255, 0, 0, 255), v.Color));
        // The original comes last, after 4 * 6 = 24 outline vertices, so it is drawn over its
        // outline.
        Assert.Equal(White, mesh.GetVertex(24).Color);
    }

    [Fact]
    public void The_default_outline_makes_eight_copies_and_with_graphic_alpha_multiplies_the_colour()
    {
        var text = Text("x", 100);
        text.Color = new Color(255, 255, 255, 128);
        // The index count already is six per quad, which matches the vertex count per copy once
        // the outline has split the quads into triangles.
        var glyphs = text.Mesh.IndexCount;
        var outline = text.SceneObject.AddComponent<CustomOutLine>();
        outline.useGraphicAlpha = true;

        // Eight copies and the glyphs themselves make nine sets.
        Assert.Equal(9 * glyphs, text.Mesh.VertexCount);
        // The outline's full alpha is multiplied by the text's 128 of 255, which leaves 128.
        Assert.Equal(new Color(255, 0, 0, 128), text.Mesh.GetVertex(0).Color);
    }

    [Fact]
    public void Effects_do_nothing_while_inactive()
    {
        var text = Text("abc", 300);
        var plain = Vertices(text.Mesh);
        var effects = new UIMeshEffect[]
        {
            text.SceneObject.AddComponent<TextUnderline>(), text.SceneObject.AddComponent<TextVertical>(),
            text.SceneObject.AddComponent<TextGradient>(), text.SceneObject.AddComponent<TextSpacing>(),
            text.SceneObject.AddComponent<CustomOutLine>(),
        };
        // First the text rebuilds its own mesh with the effects disabled. The direct calls further
        // down then show that ModifyMesh itself also leaves the mesh alone while its effect is
        // off.
        foreach (var e in effects) e.Enabled = false;
        Assert.Equal(plain.Select(v => v.Position), Vertices(text.Mesh).Select(v => v.Position));

        var mesh = text.Mesh;
        foreach (var e in effects) e.ModifyMesh(mesh);
        Assert.Equal(plain.Select(v => (v.Position, v.Color)), Vertices(mesh).Select(v => (v.Position, v.Color)));
    }

    [Fact]
    public void Child_underlines_are_made_again_in_the_late_frame_after_a_script_changed_the_text()
    {
        var text = Text("one line", 300);
        var underline = text.SceneObject.AddComponent<UnderLine>();
        // The bar exists as soon as the component is added, and the names count from 1.
        var first = Assert.Single(Children(text, "underLine"));
        Assert.Equal("underLine1", first.Name);
        var layout = text.LayoutGenerator;
        var (l, b, r, t) = Edges(first);
        Assert.Equal(layout.Characters[0].CursorPosition.X, l, 3);
        Assert.Equal(layout.Lines[0].TopY - layout.Lines[0].Height, t, 3);
        Assert.Equal(2f, t - b, 3);

        text.Text = "two\nlines";
        // Nothing tells the component about the new text. It notices during the frame, drops the
        // old bar and makes one for each of the two lines.
        Steps(1);

        Assert.True(first.IsDestroyed || first.IsDestroyPending);
        Assert.Equal(["underLine1", "underLine2"], Children(text, "underLine").Select(o => o.Name));
        // The str field follows the text that the present bars were made for.
        Assert.Equal("two\nlines", underline.str);
    }
}
