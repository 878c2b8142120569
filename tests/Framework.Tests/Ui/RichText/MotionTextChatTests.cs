/*
 * Exercises the chat text component on texts built by the fixture, with sprites from its
 * "chatface" atlas. Each test puts markup into a text and calls the Create helper, which adds the
 * component and lets it rewrite the text and hang child objects under it. The checks then read the
 * rewritten string, find children by name prefix (motion, link_, under) and compare their edges
 * with a fresh layout of the final text. Link commands gather in _commands, the list whose Add
 * method serves as the callback.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

public sealed class MotionTextChatTests : RichTextFixture
{
    private readonly List<string> _commands = new();

    /// <summary>
    /// The text must already hold its markup, and its colour if that matters, because the
    /// component's Create does its work at once on what is there.
    /// </summary>
    private MotionTextChat Create(UIText text, int eventType = 1, bool links = true)
    {
        var chat = text.SceneObject.AddComponent<MotionTextChat>();
        chat.Create(links ? _commands.Add : null, eventType);
        return chat;
    }

    [Fact]
    public void Emotes_become_runs_without_index_and_each_run_takes_the_next_key()
    {
        var text = Text("你好<spt>01</spt> hi <spt>3101</spt>!", 600);
        var underscore = WidthOf(text, "_");
        var chat = Create(text);

        // Both sprites are 24 wide, so each run takes 24 divided by the underscore width, rounded
        // up to be no narrower than the sprite. An underscore 10 wide would give 2.4, hence 3. The
        // two runs are identical because they carry no index; only their order ties them to the
        // keys in m_motionList.
        var run = MotionTextChat.OCCUPY_PRE_STR + new string('_', (int)MathF.Ceiling(24 / underscore)) + MotionTextChat.OCCUPY_SUF_STR;
        Assert.Equal("你好" + run + " hi " + run + "!", text.Text);
        Assert.Equal(["01", "3101"], chat.m_motionList);
        Assert.Single(Children(text, "motion01"));
        var still = Assert.Single(Children(text, "motion3101"));
        Assert.Null(still.GetComponent<ImageFrameAnimation>());
        Assert.False(still.GetComponent<UIImage>()!.RaycastTarget);
        Assert.Equal(20, chat.motionFontSize);
    }

    [Fact]
    public void An_emote_is_centred_on_the_middle_of_its_line_whatever_its_height()
    {
        var text = Text("ab<spt>tall</spt><spt>01</spt>", 600, pivot: new Vector2(0.5f));
        var chat = Create(text);
        var layout = LayoutOf(text);
        var top = layout.Lines[0].TopY;

        foreach (var name in new[] { "motiontall", "motion01" })
        {
            var (_, bottom, _, upper) = Edges(Assert.Single(Children(text, name)));
            // Half the font size of 20 below the line top is the line's middle. One sprite is 60
            // tall and the other 24, so a shared centre proves that height plays no part.
            Assert.Equal(top - 10, (bottom + upper) / 2, 3);
        }
        var first = text.Text.IndexOf('_');
        var last = text.Text.IndexOf('<', first) - 1;
        var (l, _, r, _) = Edges(Assert.Single(Children(text, "motiontall")));
        // The cursor is the left edge of a character, so the last underscore's cursor plus
        // m_occupyPixelWidth stands for the right end of the run. Half the sum of both ends is the
        // centre.
        var expected = (layout.Characters[first].CursorPosition.X + layout.Characters[last].CursorPosition.X + chat.m_occupyPixelWidth) / 2;
        Assert.Equal(expected, (l + r) / 2, 3);
    }

    [Fact]
    public void A_five_character_two_part_key_animates_at_eight_frames_a_second_through_its_frames()
    {
        var text = Text("<spt>31_01</spt>", 600);
        Create(text);

        var emote = Assert.Single(Children(text, "motion31_01"));
        var animation = emote.GetComponent<ImageFrameAnimation>()!;
        Assert.Equal(["31_01", "31_02", "31_03"], animation.Frames.Select(f => f.Name));
        var image = emote.GetComponent<UIImage>()!;
        // At eight frames a second a frame lasts 0.125 s, so the twelfth step falls just short of
        // the change and the thirteenth passes it. Three frames take 0.375 s, which 39 steps
        // exceed.
        Steps(12);   // 0.12 s: still the first frame
        Assert.Equal("31_01", image.Sprite!.Name);
        Steps(1);    // 0.13 s
        Assert.Equal("31_02", image.Sprite!.Name);
        Steps(26);   // 0.39 s: past the last frame, round to the first
        Assert.Equal("31_01", image.Sprite!.Name);
    }

    [Fact]
    public void A_strike_tag_in_a_chat_line_stays_as_it_is()
    {
        var text = Text("<del>old</del> new", 600);
        Create(text);

        Assert.Equal("<del>old</del> new", text.Text);
    }

    [Fact]
    public void An_unknown_key_is_logged_shows_as_text_and_reserves_nothing()
    {
        var text = Text("a<spt>zz</spt><spt>01</spt>", 600);
        var chat = Create(text);

        // The key loses its tags but keeps its letters, and the next run follows directly. Since
        // runs find keys by order, the unknown key must also stay out of m_motionList, or the run
        // of 01 would take the wrong sprite.
        Assert.StartsWith("azz" + MotionTextChat.OCCUPY_PRE_STR, text.Text);
        Assert.Equal(["01"], chat.m_motionList);
        Assert.Contains(MotionTextChat.SpriteMissingText + "zz", Errors);
        Assert.Single(Children(text, "motion01"));
    }

    [Fact]
    public void A_run_split_at_the_line_end_gains_a_break_before_its_opening_tag_and_tall_emotes_add_no_lines()
    {
        var text = Text("", 600);
        // The width is set first so that the coming run straddles the line end, which is what
        // forces the break.
        SplitAfter(text, "xxxx", 24);
        text.Text = "xxxx<spt>01</spt><spt>tall</spt><a=c>go</a>";
        var chat = Create(text);

        Assert.StartsWith("xxxx\n" + MotionTextChat.OCCUPY_PRE_STR + "_", text.Text);
        // The only feed is the one for the split run. The 60 tall emote would ask for more if
        // height counted here.
        Assert.Equal(1, text.Text.Count(c => c == '\n'));
        // The link's recorded position has to be an index into the final string, after the runs
        // and the break have shifted it.
        Assert.Equal("go", text.Text.Substring(chat.m_link_list[0].center, 2));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Link_clicks_reach_the_callback_through_the_chosen_pointer_component(int eventType)
    {
        // The empty link gets no area but still uses up number 0, so the visible one is link_1 and
        // under1.
        var text = Text("<a=a></a>say <a=party_join>join</a>", 600);
        Create(text, eventType);

        Assert.Empty(Children(text, "link_0"));
        var area = Assert.Single(Children(text, "link_1"));
        Assert.Equal(eventType == 1, area.GetComponent<UIClickHandler>() != null);
        Assert.Equal(eventType != 1, area.GetComponent<UIEventListener>() != null);
        Assert.Single(Children(text, "under1"));
        Tap(CentreOnCanvas(area, text));

        Assert.Equal(["party_join"], _commands);
    }

    [Fact]
    public void Every_link_is_underlined_in_its_own_colour_or_the_texts()
    {
        var text = Text("<a=1><color=#ff0000>red</color></a> <a=2>plain</a>", 600);
        text.Color = new Engine.Rendering.Color(10, 20, 30, 255);
        Create(text);

        Assert.Equal(new Engine.Rendering.Color(255, 0, 0, 255), Assert.Single(Children(text, "under0")).GetComponent<UIImage>()!.Color);
        Assert.Equal(text.Color, Assert.Single(Children(text, "under1")).GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void Clear_images_removes_every_child_of_the_text_whoever_made_it()
    {
        var text = Text("<spt>01</spt><a=c>x</a>", 600);
        var chat = Create(text);
        // This child is made by the test itself, so its removal shows that clearing goes by
        // parentage and not by a list of the component's own objects.
        var stranger = new SceneObject("stranger");
        stranger.Transform.SetParent(text.SceneObject.Transform, false);

        chat.ClearImages();
        // ChildCount does not filter out objects waiting for destruction as the Children helper
        // does, so a frame has to pass before counting.
        Steps(1);

        Assert.Equal(0, text.SceneObject.Transform.ChildCount);
    }
}
