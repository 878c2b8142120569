/*
 * Exercises the rich text component, which turns emote, insert and link markup into plain text
 * with transparent underscore runs and places child objects over them. Tests set up a text, call
 * the Create helper and compare the rewritten string, the records in m_motionList and m_link_list,
 * and the children's edges with a layout made from the final text. Several tests narrow the text
 * first, since line ends decide where breaks are inserted and how many areas a link gets. Clicks,
 * simulated or called directly, leave their commands in _commands.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

public sealed class MotionTextTests : RichTextFixture
{
    private readonly List<string> _commands = new();

    /// <summary>
    /// IsUnderLine is set before Create because the underline bars are made during that call. With
    /// spriteType and scale at 0 the emotes keep their sprite's own size.
    /// </summary>
    private MotionText Create(UIText text, bool links = true, bool underline = false, int spriteType = 0, float scale = 0)
    {
        var motion = text.SceneObject.AddComponent<MotionText>();
        motion.IsUnderLine = underline;
        motion.Create(links ? _commands.Add : null, spriteType, scale, "player");
        return motion;
    }

    /// <summary>
    /// GetOccupy takes the count first and the record's index second, the reverse of this helper.
    /// </summary>
    private static string Run(int index, int count) => MotionText.GetOccupy(count, index);

    [Fact]
    public void A_text_without_tags_is_left_as_it_is_and_gets_no_objects()
    {
        // The bold tag belongs to the text's own markup, so it must survive untouched.
        var text = Text("纯文本 plain <b>bold</b> text", 300);
        var motion = Create(text);

        Assert.Equal("纯文本 plain <b>bold</b> text", text.Text);
        Assert.Empty(motion.m_motionList);
        Assert.Equal(0, text.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void Emotes_and_inserts_become_indexed_runs_numbered_emotes_first_each_finding_its_own_record()
    {
        // The insert stands before the emote here, yet the emote is to get index 0 and the insert
        // index 1. Each run therefore has to find its record by index and not by its place in the
        // text.
        var text = Text("x<del>ab</del>y<spt>t_a</spt>z", 600);
        var underscore = WidthOf(text, "_");
        var insertWidth = WidthOf(text, "ab");
        var motion = Create(text);

        var emoteRun = Run(0, (int)MathF.Ceiling(20 / underscore));
        // The insert is drawn at font size 16, which is 0.8 of the text's 20, so its run shrinks
        // by the same factor. An insert 30 wide with an underscore 10 wide gives 2.4, rounded up
        // to 3.
        var insertRun = Run(1, (int)MathF.Ceiling(insertWidth / underscore * 0.8f));
        Assert.Equal("x" + insertRun + "y" + emoteRun + "z", text.Text);
        Assert.Equal([("t_a", 1), ("ab", 2)], motion.m_motionList.Select(m => (m.key, m.type)));
        var emote = Assert.Single(Children(text, "motiont_a"));
        // The key t_a splits at the underscore into the atlas "t" and the sprite "a".
        Assert.Equal("a", emote.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.Equal(new Vector2(0.5f), emote.GetComponent<UIImage>()!.Sprite!.Pivot);
        var insert = Assert.Single(Children(text, "motionab"));
        Assert.Equal("ab", insert.GetComponent<UIText>()!.Text);
        Assert.Equal(16, insert.GetComponent<UIText>()!.FontSize);
        Assert.NotNull(insert.Transform.Find("line"));
    }

    [Fact]
    public void An_emote_sits_on_its_run_centred_between_the_run_ends_a_font_size_below_the_line_top()
    {
        var text = Text("ab<spt>t_a</spt>cd", 600);
        Create(text);
        var layout = LayoutOf(text);
        var start = text.Text.IndexOf('_');
        // One past the last underscore, where the cursor marks the right end of the run.
        var end = text.Text.LastIndexOf('_') + 1;

        var (l, b, r, t) = Edges(Assert.Single(Children(text, "motiont_a")));
        var middle = (layout.Characters[start].CursorPosition.X + layout.Characters[end].CursorPosition.X) / 2;
        Assert.Equal(middle, (l + r) / 2, 3);
        // The sprite is 20 tall like the font, so a bottom edge 20 below the line top makes it
        // fill the line exactly.
        Assert.Equal(layout.Characters[start].CursorPosition.Y - 20, b, 3);
        Assert.Equal((20f, 20f), (r - l, t - b));
    }

    /// <summary>
    /// The three keys fail in different ways: a known atlas without that sprite, a key with no
    /// underscore to split at, and an atlas that does not exist. The log joins atlas and sprite
    /// with a comma, so the second case ends in a bare comma.
    /// </summary>
    [Theory]
    [InlineData("<spt>t_nope</spt>!", "t_nope!", "t,nope")]
    [InlineData("<spt>nounderscore</spt>", "nounderscore", "nounderscore,")]
    [InlineData("<spt>x_a</spt>", "x_a", "x,a")]
    public void An_emote_key_without_a_sprite_shows_as_text_is_logged_and_makes_nothing(string markup, string shown, string logged)
    {
        var text = Text(markup, 300);
        var motion = Create(text);

        Assert.Equal(shown, text.Text);
        Assert.Empty(motion.m_motionList);
        Assert.Equal(0, text.SceneObject.Transform.ChildCount);
        Assert.Contains(MotionText.SpriteMissingText + logged, Errors);
    }

    /// <summary>
    /// In the first case the key contains a second opening tag and matches no sprite, so it falls
    /// back to text with only the outer tags removed. In the other cases no tag is recognised and
    /// the string stays whole.
    /// </summary>
    [Theory]
    [InlineData("<spt>t_a<spt>t_a</spt>", "t_a<spt>t_a")]          // the key runs to the first closing tag
    [InlineData("<spt>t_a", "<spt>t_a")]                              // unclosed: plain text
    [InlineData("<del>open", "<del>open")]
    [InlineData("<a=cmd>no end", "<a=cmd>no end")]
    [InlineData("<spt></spt><del></del>", "<spt></spt><del></del>")]  // empty keys and inserts are no tags
    [InlineData("<spt>t_a\n</spt>", "<spt>t_a\n</spt>")]              // no tag spans a line break
    public void Unclosed_empty_and_nested_tags_are_left_as_text(string markup, string shown)
    {
        var text = Text(markup, 600);
        var motion = Create(text);

        Assert.Equal(shown, text.Text);
        Assert.Empty(motion.m_motionList);
        Assert.Empty(Children(text, "motion"));
    }

    [Fact]
    public void A_link_inside_an_insert_stays_in_the_insert_and_an_emote_inside_it_gets_its_image()
    {
        var text = Text("<del>see <spt>t_a</spt> now</del>", 600);
        var motion = Create(text);

        Assert.Equal(2, motion.m_motionList.Count);
        // The insert's key already holds the emote's run, which shows that emotes are replaced
        // before inserts are read. The reverse order would leave raw emote markup in the insert.
        Assert.StartsWith("see <color=#00000000>_", motion.m_motionList[1].key);
        Assert.Single(Children(text, "motiont_a"));
        Assert.Single(Children(text, "motionsee "));
    }

    [Fact]
    public void A_run_the_layout_split_at_the_line_end_gains_a_break_before_it()
    {
        var text = Text("", 600);
        var head = "xxxx";
        // Leaves room for the head and about half the run of a 60 wide sprite, so the layout has
        // to split the run.
        SplitAfter(text, head, 60);
        text.Text = head + "<spt>t_wide</spt>tail";
        Create(text);

        Assert.StartsWith(head + "\n<color=#00000000>", text.Text);
        var layout = LayoutOf(text);
        // The head's characters and the inserted line feed come first, so the second line begins
        // at the run's opening tag.
        Assert.Equal(head.Length + 1, layout.Lines[1].StartCharIndex);
        var (_, bottom, _, _) = Edges(Assert.Single(Children(text, "motiont_wide")));
        // The emote is placed by the second line's top, so its position must come from a layout
        // made after the break went in.
        Assert.Equal(layout.Lines[1].TopY - 20, bottom, 3);
    }

    [Fact]
    public void A_run_that_fits_on_its_line_gains_no_break()
    {
        var text = Text("xxxx <spt>t_wide</spt> tail", 600);
        Create(text);

        Assert.DoesNotContain("\n", text.Text);
    }

    [Theory]
    [InlineData("", 2)]          // the first line: after a hard break, a - 1 empty lines
    [InlineData("top\n", 2)]     // after a line feed the same
    [InlineData("wrap", 3)]      // a wrapped line: the first of a feeds turns the wrap into a break
    public void A_line_with_emotes_40_and_60_tall_in_a_20_font_gets_the_empty_lines_of_the_tallest(string before, int feeds)
    {
        var text = Text("", 600);
        // The word "wrap" is a switch and not text. It stands for forty letters and a space, in a
        // box only 5 wider than the letters, so the emotes wrap to the next line without a line
        // feed.
        var line = before == "wrap" ? new string('m', 40) + " " : before;
        if (before == "wrap") text.Rect.SizeDelta = new Vector2(WidthOf(text, new string('m', 40)) + 5, 400);
        text.Text = line + "<spt>t_tall40</spt><spt>t_tall60</spt>end";
        Create(text);

        var at = line.Length;
        // The tallest emote is 60, three font sizes, which needs 3 - 1 = 2 empty lines. The 40
        // tall one would need 1 alone, so getting 2 and not 3 shows that the heights are not added
        // up. The 8 is the length of the opening tag's start.
        Assert.Equal(new string('\n', feeds) + "<color=#", text.Text.Substring(at, feeds + 8));
        // Makes sure the counted feeds begin right after the space, with no further one before
        // them.
        if (before == "wrap") Assert.NotEqual('\n', text.Text[at - 1]);
    }

    /// <summary>
    /// The height is divided by the font size of 20, rounded, and then the offset is added. 40
    /// gives 2 - 1 = 1 feed, 20 gives 1 - 1 = 0, and 9 gives 0.45, which rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(40f, -1, "\n")]
    [InlineData(50f, 0, "\n\n")]      // 2.5 rounds to even: 2
    [InlineData(70f, 0, "\n\n\n\n")]  // 3.5 rounds to even: 4
    [InlineData(20f, -1, "")]
    [InlineData(9f, 0, "")]
    public void Empty_lines_follow_the_height_in_font_sizes_rounded_half_to_even(float height, int offset, string expected)
    {
        var text = Text("x", 100);
        var motion = Create(text);

        Assert.Equal(expected, motion.GetEnterByHeight(height, offset));
    }

    [Fact]
    public void Scaled_emotes_take_their_height_from_the_font_size()
    {
        var text = Text("<spt>t_tall60</spt>", 600);
        var underscore = WidthOf(text, "_");
        Create(text, spriteType: 1, scale: 2);

        // 30 x 60 drawn 40 tall is 20 wide; 40 tall is two font sizes: one empty line above the first line.
        Assert.Equal("\n" + Run(0, (int)MathF.Ceiling(20 / underscore)), text.Text);
        var (l, b, r, t) = Edges(Assert.Single(Children(text, "motiont_tall60")));
        Assert.Equal((20f, 40f), (r - l, t - b));
    }

    [Fact]
    public void A_run_that_names_no_record_gets_no_object()
    {
        // The text is written by hand to look like an occupying run, but no record was collected,
        // so the number in its colour tag leads nowhere and has to be passed over.
        var text = Text("x<color=#00000500>___</color>y", 600);
        var motion = Create(text);

        Assert.Empty(motion.m_motionList);
        Assert.Equal(0, text.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void A_link_over_a_line_break_has_one_hit_area_per_line_covering_exactly_its_glyphs()
    {
        var text = Text("", 600);
        // Just wide enough for the first two words, so the link breaks after its first word.
        text.Rect.SizeDelta = new Vector2(WidthOf(text, "before linkword") + 2, 400);
        text.Text = "before <a=open_shop>linkword second</a> after";
        Create(text, underline: true);

        Assert.Equal("before linkword second after", text.Text);
        var layout = LayoutOf(text);
        Assert.Equal(7, layout.Lines[1].StartCharIndex - 9);   // "linkword " ends the first line
        var areas = Children(text, "link_0");
        Assert.Equal(2, areas.Count);
        var first = Edges(areas[0]);
        var second = Edges(areas[1]);
        var w = text.Rect.Rect.Width;
        Assert.Equal(layout.Characters[7].CursorPosition.X, first.Left, 3);
        // A link that goes on to the next line has its area stretched to the text's right edge,
        // not just to the last glyph.
        Assert.Equal(w, first.Right, 3);
        Assert.Equal(layout.Lines[0].TopY, first.Top, 3);
        var last = layout.Characters[7 + "linkword second".Length - 1];
        Assert.Equal(0f, second.Left, 3);
        // The last area ends at the right edge of the last glyph but is kept at least 38 wide; its
        // height is likewise at least the font size of 20.
        Assert.Equal(MathF.Max(last.CursorPosition.X + last.Width, 38), second.Right, 3);
        Assert.Equal(layout.Lines[1].TopY, second.Top, 3);
        Assert.Equal(MathF.Max(layout.Lines[1].Height, 20), second.Top - second.Bottom, 3);

        var bars = Children(text, "under0");
        Assert.Equal(2, bars.Count);
        // The bar hangs from the bottom of the line and is 2 high.
        Assert.Equal(layout.Lines[0].TopY - layout.Lines[0].Height, Edges(bars[0]).Top, 3);
        Assert.Equal(2f, Edges(bars[1]).Top - Edges(bars[1]).Bottom, 3);
        Assert.Equal(text.Color, bars[0].GetComponent<UIImage>()!.Color);
        // The area is a fully transparent image, there to be hit and not seen.
        Assert.Equal(new Color(0, 0, 0, 0), areas[0].GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void A_link_after_an_emote_and_a_break_still_finds_its_characters()
    {
        var text = Text("", 600);
        SplitAfter(text, "xxxx", 60);
        text.Text = "xxxx<spt>t_wide</spt><a=go>goto</a>";
        var motion = Create(text);

        // The run and the inserted break both move the link to the right, so its stored start has
        // to be corrected for each of them.
        var link = Assert.Single(motion.m_link_list);
        Assert.Equal("goto", text.Text.Substring(link.center, 4));
    }

    [Fact]
    public void A_click_on_a_hit_area_hands_the_command_to_the_callback_and_an_empty_link_keeps_its_number()
    {
        var text = Text("<a=first></a>text <a=second>press here</a>", 600);
        Create(text);

        Assert.Empty(Children(text, "link_0"));
        var area = Assert.Single(Children(text, "link_1"));
        Tap(CentreOnCanvas(area, text));

        Assert.Equal(["second"], _commands);
        // Underlining is off here, so links get areas but no bars.
        Assert.Empty(Children(text, "under"));
    }

    [Fact]
    public void A_green_link_is_underlined_in_green_and_its_area_starts_after_the_colour_tag()
    {
        var text = Text("go <a=g><color=#00ff00>green</color></a>", 600);
        Create(text, underline: true);
        var layout = LayoutOf(text);

        var bar = Assert.Single(Children(text, "under0"));
        Assert.Equal(new Color(0, 255, 0, 255), bar.GetComponent<UIImage>()!.Color);
        // The link text begins at 3, after "go ", and its colour tag is 15 characters long. The
        // layout counts tag characters too, so the first visible letter is at 18.
        Assert.Equal(layout.Characters[3 + 15].CursorPosition.X, Edges(Assert.Single(Children(text, "link_0"))).Left, 3);
    }

    [Fact]
    public void A_link_spanning_three_lines_makes_three_areas_the_middle_one_full_width()
    {
        var text = Text("", 100);
        text.Text = "ab <a=long>" + string.Join(' ', Enumerable.Repeat("word", 6)) + "</a>";
        Create(text, underline: true);

        var layout = LayoutOf(text);
        // With fewer than three lines the second area would not be a middle one, and the width
        // check below would mean nothing.
        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        var areas = Children(text, "link_0");
        Assert.Equal(layout.Lines.Count, areas.Count);
        Assert.Equal((0f, 100f), (Edges(areas[1]).Left, Edges(areas[1]).Right));
        Assert.Equal(areas.Count, Children(text, "under0").Count);
        Assert.All(areas, a => Assert.True(Edges(a).Right - Edges(a).Left >= 38));
    }

    [Fact]
    public void Without_a_callback_link_text_shows_and_nothing_is_clickable()
    {
        var text = Text("<a=cmd>plain</a>", 600);
        // Underlining is switched on, yet no bar appears: without a callback the link is recorded
        // but gets no objects.
        var motion = Create(text, links: false, underline: true);

        Assert.Equal("plain", text.Text);
        Assert.Single(motion.m_link_list);
        Assert.Equal(0, text.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void A_click_after_the_links_were_cleared_calls_no_one_and_create_again_replaces_every_object()
    {
        var text = Text("<spt>t_a</spt><a=x>link</a>", 600);
        var motion = Create(text);
        var area = Assert.Single(Children(text, "link_0"));
        // Clearing empties the link records while the test still holds the old area, so a late
        // click finds no command to pass on.
        motion.ClearLinks();
        motion.OnLinkClick(area);
        Assert.Empty(_commands);

        text.Text = "<a=y>again</a>";
        motion.Create(_commands.Add, 0, 0, null);
        // One frame lets the objects of the first Create go before the new ones are looked up by
        // the same name.
        Steps(1);
        Assert.Empty(Children(text, "motion"));
        motion.OnLinkClick(Assert.Single(Children(text, "link_0")));
        Assert.Equal(["y"], _commands);
    }

    [Fact]
    public void The_strike_line_takes_its_sprite_from_the_atlas_scripts_name()
    {
        var text = Text("<del>struck</del>", 600);
        // The component is added by hand because the atlas name, the sprite name and the colour
        // must be set before Create builds the insert.
        var motion = text.SceneObject.AddComponent<MotionText>();
        motion.defaultColorLineAtlasName = "t";
        motion.defaultColorLine = "line";
        motion.deLineTxtColor = new Color(200, 0, 0, 255);
        motion.Create(null, 0, 0, null);

        var insert = Assert.Single(Children(text, "motionstruck"));
        Assert.Equal(new Color(200, 0, 0, 255), insert.GetComponent<UIText>()!.Color);
        var line = insert.Transform.Find("line")!.SceneObject;
        Assert.Equal("line", line.GetComponent<UIImage>()!.Sprite!.Name);
        // The line sprite is only 4 wide in the atlas, so it has to be stretched to the width of
        // the insert.
        Assert.Equal(insert.GetComponent<UIRect>()!.SizeDelta.X, line.GetComponent<UIRect>()!.SizeDelta.X);
    }
}
