/*
 * Drives a text input field with injected typing and pointer taps in a headless scene. The
 * constructor builds a 400 x 40 field centred 200 units below the canvas centre, hooks its submit
 * event to a list and steps one frame, so a test starts with an unfocused field showing its
 * placeholder. Tests tap the field to focus it, feed characters through Type, which also steps the
 * frame that consumes them, and then compare the field's value, the shown text and the sent lines.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly UIScene _scene = new();
    private readonly InjectedText _keys = new();
    private readonly UIInputField _field;
    private readonly UIText _shown;
    private readonly List<string> _sent = new();

    public InputFieldTests()
    {
        _scene.Driver.TextSource = _keys;
        var rect = _scene.Box("Input", new Vector2(0, -200), new Vector2(400, 40));
        rect.SceneObject.AddComponent<UIImage>();
        _shown = UIScene.Box(rect.Transform, "Text", Vector2.Zero, new Vector2(380, 30)).SceneObject.AddComponent<UIText>();
        _field = rect.SceneObject.AddComponent<UIInputField>();
        _field.TextComponent = _shown;
        _field.Placeholder = "Say something";
        _field.OnSubmit.AddListener(_sent.Add);
        _scene.Steps(1);
    }

    private void Type(string text)
    {
        _keys.Type(text);
        _scene.Steps(1);
    }

    [Fact]
    public void A_press_focuses_the_field_and_typed_text_with_chinese_appears_with_a_caret()
    {
        Assert.Equal("Say something", _shown.Text);

        _scene.Tap(new Vector2(0, -200));
        Type("hi 你好");

        Assert.True(_field.IsFocused);
        Assert.Equal("hi 你好", _field.Text);
        // The caret is part of the shown string only; the field's own Text stays free of it.
        Assert.Equal("hi 你好|", _shown.Text);
    }

    [Fact]
    public void Typing_reaches_only_a_focused_field_and_a_press_elsewhere_takes_the_focus_away()
    {
        Type("lost");
        Assert.Equal("", _field.Text);

        _scene.Tap(new Vector2(0, -200));
        Type("ab");
        // The field spans y from -220 to -180, so this point is well outside it.
        _scene.Tap(new Vector2(0, 200));
        Type("cd");

        Assert.False(_field.IsFocused);
        Assert.Equal("ab", _field.Text);
    }

    [Fact]
    public void Backspace_removes_whole_characters_and_enter_sends_the_text_and_empties_the_field()
    {
        _scene.Tap(new Vector2(0, -200));
        // The emoji is two chars in UTF-16, so a backspace that dropped a single char would leave
        // half a pair behind.
        Type("ok 😀");
        Type(TextInput.Backspace.ToString());
        Assert.Equal("ok ", _field.Text);

        // All of this arrives in one frame: Enter submits what stands before it and the rest lands
        // in the emptied field, which keeps its focus.
        Type("go" + TextInput.Enter + "next");

        Assert.Equal(["ok go"], _sent);
        Assert.Equal("next", _field.Text);
    }

    [Theory]
    [InlineData("   ")]
    [InlineData("")]
    public void Enter_on_blanks_sends_nothing(string text)
    {
        _scene.Tap(new Vector2(0, -200));
        Type(text + TextInput.Enter);

        Assert.Empty(_sent);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void The_field_holds_at_most_its_limit_and_markup_shows_as_typed()
    {
        _field.CharacterLimit = 5;
        _scene.Tap(new Vector2(0, -200));
        // The tag counts towards the limit like other text: three chars for the tag leave room for
        // two ideographs.
        Type("<b>你好世界</b>");

        Assert.Equal("<b>你好", _field.Text);
        Assert.False(_shown.RichText);
    }

    [Fact]
    public void One_frame_takes_a_bounded_amount_of_typing()
    {
        _scene.Tap(new Vector2(0, -200));
        // Raised far above the typed length, so that only the per-frame bound can cut the text.
        _field.CharacterLimit = 10_000;
        Type(new string('x', TextInput.MaxPerFrame + 50));

        Assert.Equal(TextInput.MaxPerFrame, _field.Text.Length);
    }
}
