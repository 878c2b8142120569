/*
 * Pins down how a string becomes lines, character positions and quads, and how the glyph cache
 * feeds that. Box widths and expected positions are largely built from the cache's own advances
 * and line heights through Advance, Width and Latin, so they follow the font's metrics. Results
 * are indexed by the source string, tags and line breaks included, with four vertices to a
 * character and one extra character entry for the end position. The fonts are shared static
 * instances, so a glyph cache may already hold glyphs from an earlier test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>
    /// The pivot (0, 1) puts the origin at the box's upper left corner. X then runs from 0 to the
    /// right and lines go down into negative Y, so a second line starts at (0, -h).
    /// </summary>
    private static TextSettings Settings(FontAsset font, float width, float height, int size = 20, UIAlignment alignment = UIAlignment.UpperLeft) => new()
    {
        Font = font,
        FontSize = size,
        Extents = new Vector2(width, height),
        Pivot = new Vector2(0, 1),
        Alignment = alignment,
    };

    /// <summary>
    /// Whatever the name suggests, this is the cache of the game font, not of TestFont.LatinOnly.
    /// </summary>
    private static GlyphCache Latin => GlyphCache.For(TestFont.Game);

    private static int Advance(FontAsset font, char c, int size = 20) => GlyphCache.For(font).Get(c, size, false).Advance;

    /// <summary>
    /// Adds up single advances, which matches a layout only as long as it puts no kerning between
    /// letters. It reads one char at a time, so it does not suit characters outside the basic
    /// plane.
    /// </summary>
    private static int Width(string s, int size = 20) => s.Sum(c => Advance(TestFont.Game, c, size));

    private static int[] LineStarts(TextLayout layout) => layout.Lines.Select(l => l.StartCharIndex).ToArray();

    [Fact]
    public void Latin_text_wraps_between_words_and_reports_every_character()
    {
        const string text = "aaa bb aaa";
        var layout = new TextLayout();
        // Room for "aaa bb" but not "aaa bb aaa"; the space hangs at the end of the first line.
        layout.Populate(text, Settings(TestFont.Game, Width("aaa bb") + 1, 200));

        var h = Latin.LineHeight(20);
        // The space at index 6 belongs to the first line, so the second begins at index 7.
        Assert.Equal([0, 7], LineStarts(layout));
        // The extra entry is the position after the last character, where a caret would stand.
        Assert.Equal(text.Length + 1, layout.CharacterCount);
        Assert.Equal(text.Length, layout.CharacterCountVisible);
        Assert.Equal(text.Length * 4, layout.Vertices.Count);
        Assert.Equal(new Vector2(0, -h), layout.Characters[7].CursorPosition);
        Assert.Equal(new Vector2(Advance(TestFont.Game, 'a'), -h), layout.Characters[8].CursorPosition);
        Assert.Equal(new Vector2(Width("aaa bb"), 0), layout.Characters[6].CursorPosition);
        // The hanging space keeps its full width even though it runs past the edge of the box.
        Assert.Equal(Advance(TestFont.Game, ' '), layout.Characters[6].Width);
        Assert.Equal([0f, -h], layout.Lines.Select(l => l.TopY));
        Assert.All(layout.Lines, l => Assert.Equal(h, l.Height));
        // The end position follows the last character.
        Assert.Equal(new Vector2(Width("aaa"), -h), layout.Characters[^1].CursorPosition);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_between_letters()
    {
        var layout = new TextLayout();
        layout.Populate("abcdefgh", Settings(TestFont.Game, Width("abc") + 1, 200));

        // The lines are "abc", "def" and "gh". The one spare pixel in the width is too little for
        // a fourth letter.
        Assert.Equal([0, 3, 6], LineStarts(layout));
    }

    [Fact]
    public void Chinese_text_breaks_between_any_two_characters_but_not_before_closing_punctuation()
    {
        const string text = "我们一起去看海吧，好吗";
        var layout = new TextLayout();
        var em = Advance(TestFont.Game, '我');
        // An ideograph is as wide as the font size, which lets the box below be sized in whole
        // characters.
        Assert.Equal(20, em);
        // Eight characters fit on a line; the ninth, "，", may not start one, so "吧" goes down with it.
        layout.Populate(text, Settings(TestFont.Game, em * 8 + 1, 200));

        var h = GlyphCache.For(TestFont.Game).LineHeight(20);
        Assert.Equal([0, 7], LineStarts(layout));
        Assert.Equal(new Vector2(0, -h), layout.Characters[7].CursorPosition);
        Assert.Equal(new Vector2(em, -h), layout.Characters[8].CursorPosition);
        Assert.Equal(new Vector2(em * 6, 0), layout.Characters[6].CursorPosition);
        Assert.Equal(em, layout.Characters[6].Width);
    }

    [Fact]
    public void Characters_a_font_lacks_come_from_its_fallback_into_its_own_texture()
    {
        const string text = "Level升级";
        var latin = TestFont.LatinOnly;
        var layout = new TextLayout();
        layout.Populate(text, Settings(latin, 1000, 200));

        // "升" is not in the Latin face: the game font draws it, at the Latin face's size and on its baseline.
        Assert.Equal(Advance(TestFont.Game, '升'), layout.Characters[6].CursorPosition.X - layout.Characters[5].CursorPosition.X);
        Assert.Equal(20, Advance(TestFont.Game, '升'));
        // Vertices 0 and 2 of a quad are opposite corners, so if they differ the character has a
        // visible area.
        Assert.All(Enumerable.Range(0, text.Length), i => Assert.NotEqual(layout.Vertices[4 * i].Position, layout.Vertices[4 * i + 2].Position));
        // The borrowed glyphs are put into the first font's texture, so the whole text can be
        // drawn with one.
        Assert.Same(GlyphCache.For(latin).Texture, layout.Texture);
        // The first font alone sets the line height, even with fallback glyphs on the line.
        Assert.Equal(GlyphCache.For(latin).LineHeight(20), layout.Lines[0].Height);
    }

    [Fact]
    public void A_file_that_is_no_font_lays_out_nothing_and_is_reported_once()
    {
        var broken = new FontAsset("broken", [1, 2, 3]);
        var lines = new List<string>();
        // A named local function, so that the same handler can be taken off again.
        void Hear(Engine.Diagnostics.ConsoleChannel c, string text, string stack) => lines.Add(text);
        Engine.Diagnostics.EngineConsole.LineWritten += Hear;
        try
        {
            var layout = new TextLayout();
            Assert.False(layout.Populate("abc", Settings(broken, 100, 100)));
            Assert.False(layout.Populate("abc", Settings(broken, 100, 100)));
            Assert.Empty(layout.Vertices);
        }
        finally
        {
            // The event is static. A handler left on it would go on collecting lines from other
            // tests, also when an assertion above fails.
            Engine.Diagnostics.EngineConsole.LineWritten -= Hear;
        }
        // Populate failed twice above, yet only one report may appear.
        Assert.Single(lines, l => l.StartsWith("FONT: Font broken"));
    }

    [Fact]
    public void A_character_no_font_has_shows_as_a_question_mark()
    {
        var cache = GlyphCache.For(TestFont.Game);
        var missing = cache.Get(0xE000, 20, false);

        Assert.Equal(cache.Get('?', 20, false) with { Codepoint = 0xE000 }, missing);
    }

    [Fact]
    public void Mixed_Latin_and_Chinese_breaks_where_the_script_changes()
    {
        var layout = new TextLayout();
        // The 10 spare pixels are less than the 20 an ideograph needs, so "升" cannot stay on the
        // first line.
        var width = "Level".Sum(c => Advance(TestFont.Game, c)) + 10;
        layout.Populate("Level升级", Settings(TestFont.Game, width, 200));

        Assert.Equal([0, 5], LineStarts(layout));
    }

    [Fact]
    public void Colour_and_size_tags_take_no_room_and_colour_their_characters()
    {
        const string text = "a<color=#ff000080>b</color><size=40>c</size>";
        var layout = new TextLayout();
        layout.Populate(text, Settings(TestFont.Game, 500, 200));

        var b = text.IndexOf('b');
        // A plain search for 'c' would find the one in "color", so the search includes the
        // brackets around it.
        var c = text.IndexOf(">c<", StringComparison.Ordinal) + 1;
        Assert.Equal(text.Length + 1, layout.CharacterCount);
        Assert.All(Enumerable.Range(1, b - 1), i => Assert.Equal(0f, layout.Characters[i].Width));
        Assert.Equal(Advance(TestFont.Game, 'a'), layout.Characters[b].CursorPosition.X);
        // The tag's last two hex digits are the alpha: 80 is 128.
        Assert.Equal(new Color(255, 0, 0, 128), layout.Vertices[b * 4].Color);
        Assert.Equal(Color.White, layout.Vertices[0].Color);
        Assert.Equal(Advance(TestFont.Game, 'c', 40), layout.Characters[c].Width);
        // The largest size on the line sets its height, although 'a' and 'b' are still at 20.
        Assert.Equal(Latin.LineHeight(40), layout.Lines[0].Height);
        // Tag characters are empty quads: all four corners at one point.
        Assert.Equal(layout.Vertices[4].Position, layout.Vertices[6].Position);
    }

    [Fact]
    public void Unknown_or_unopened_tags_are_plain_text()
    {
        const string text = "x</color><blink>";
        var layout = new TextLayout();
        layout.Populate(text, Settings(TestFont.Game, 1000, 100));

        Assert.All(Enumerable.Range(0, text.Length), i => Assert.True(layout.Characters[i].Width > 0, $"char {i} '{text[i]}'"));
    }

    [Fact]
    public void Hard_breaks_make_lines_and_truncation_drops_lines_that_do_not_fit()
    {
        var h = Latin.LineHeight(20);
        var layout = new TextLayout();
        // The 5 spare pixels are too few for a third line, so "three" is dropped whole.
        layout.Populate("one\ntwo\nthree", Settings(TestFont.Game, 500, h * 2 + 5));

        Assert.Equal([0, 4], LineStarts(layout));
        // "one" and "two" with their two line breaks make 8 characters. The breaks count as
        // visible and own quads too, hence 32 vertices, and the end position brings CharacterCount
        // to 9.
        Assert.Equal(8, layout.CharacterCountVisible);
        Assert.Equal(9, layout.CharacterCount);
        Assert.Equal(8 * 4, layout.Vertices.Count);
    }

    [Theory]
    [InlineData(UIAlignment.UpperLeft, 0, 0)]
    [InlineData(UIAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(UIAlignment.LowerRight, 1f, 1f)]
    public void Alignment_places_lines_in_the_box(UIAlignment alignment, float across, float down)
    {
        var layout = new TextLayout();
        layout.Populate("ab", Settings(TestFont.Game, 200, 100, alignment: alignment));

        // The spare room is shared out by the fraction and rounded to whole pixels. A spare 177,
        // centred, would be 88.5, which MathF.Round takes to the even 88.
        Assert.Equal(MathF.Round(across * (200 - Width("ab"))), layout.Characters[0].CursorPosition.X);
        Assert.Equal(-MathF.Round(down * (100 - Latin.LineHeight(20))), layout.Lines[0].TopY);
    }

    [Fact]
    public void Preferred_sizes_and_line_spacing()
    {
        var layout = new TextLayout();
        var settings = Settings(TestFont.Game, Width("aaaa") + 1, 0) with { LineSpacing = 1.5f };
        var h = Latin.LineHeight(20);

        // The preferred width ignores the wrap width in the settings and measures the text on one
        // line.
        Assert.Equal(Width("aaaa aaaa"), layout.GetPreferredWidth("aaaa aaaa", settings));
        // The height does wrap, into two lines, and the zero box height does not cut it. Line
        // spacing stretches only the step from the first line to the second, so the last counts as
        // a plain h.
        Assert.Equal(h * 1.5f + h, layout.GetPreferredHeight("aaaa aaaa", settings));
    }

    [Fact]
    public void The_scale_factor_lays_out_in_pixels()
    {
        var layout = new TextLayout();
        layout.Populate("A", Settings(TestFont.Game, 100, 100) with { ScaleFactor = 2 });

        // Size 20 at a scale of 2 is laid out with the glyphs of size 40, and the results stay in
        // those pixels.
        Assert.Equal(Latin.LineHeight(40), layout.Lines[0].Height);
        Assert.Equal(Advance(TestFont.Game, 'A', 40), layout.Characters[0].Width);
    }

    [Fact]
    public void New_characters_grow_the_glyph_texture_and_bump_its_version()
    {
        var cache = GlyphCache.For(TestFont.Game);
        var before = cache.Version;
        // Kept to compare widths later, which works only if growing makes a new texture and leaves
        // this one at its old size.
        var texture = cache.Texture;
        // Enough distinct large ideographs to overflow the texture as it is now.
        var text = string.Concat(Enumerable.Range(0x4E00, 600).Select(c => (char)c));
        var layout = new TextLayout();
        layout.Populate(text, Settings(TestFont.Game, 4000, 4000, size: 48));

        Assert.True(cache.Texture.Width > texture.Width);
        Assert.NotEqual(before, cache.Version);
        // The layout must carry the version from after the growth, as its texture coordinates have
        // to fit the grown texture.
        Assert.Equal(cache.Version, layout.GlyphVersion);
        Assert.Same(cache.Texture, layout.Texture);
        // The last of the 600 ideographs must really be drawn, not lost while the texture grew.
        var last = cache.Get(0x4E00 + 599, 48, false);
        Assert.True(last.HasPicture);
    }
}
