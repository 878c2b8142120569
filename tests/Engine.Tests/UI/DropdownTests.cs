/*
 * Checks how UIDropdown moves its value on submit, keeps it within the options, shows it in the
 * caption and reports changes. Make builds a dropdown with a caption and a listener that collects
 * each reported index. The tests then act on the dropdown and compare the value, the caption text
 * and the collected list.
 */
using Engine.Core;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public sealed class DropdownTests
{
    public DropdownTests() => World.Reset();

    private static (UIDropdown Dropdown, UIText Caption, List<int> Heard) Make(params string[] options)
    {
        var o = new SceneObject("Dropdown");
        var dropdown = o.AddComponent<UIDropdown>();
        var caption = new SceneObject("Label").AddComponent<UIText>();
        dropdown.CaptionText = caption;
        dropdown.Options = options.Select(t => new UIDropdownOption(t)).ToList();
        // Shows option 0 in the caption before the listener is added, so the list holds only what
        // the test itself causes.
        dropdown.RefreshShownValue();
        var heard = new List<int>();
        dropdown.OnValueChanged.AddListener(heard.Add);
        return (dropdown, caption, heard);
    }

    [Fact]
    public void Submitting_steps_through_the_options_wrapping_round_and_shows_the_chosen_one()
    {
        var (dropdown, caption, heard) = Make("low", "mid", "high");
        Assert.Equal("low", caption.Text);

        // From index 0, three submits give 1, 2 and then 0, as the step past the last option
        // wraps.
        for (var i = 0; i < 3; i++) dropdown.OnSubmit(new UIEvent(null));

        Assert.Equal([1, 2, 0], heard);
        Assert.Equal("low", caption.Text);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    public void A_value_outside_the_options_is_kept_within_them(int set, int kept)
    {
        var (dropdown, caption, _) = Make("low", "mid", "high");

        // Setting a value clamps where submitting wraps: 5 becomes the last index, 2, and -1
        // becomes 0.
        dropdown.Value = set;

        Assert.Equal(kept, dropdown.Value);
        Assert.Equal(dropdown.Options[kept].Text, caption.Text);
    }

    [Fact]
    public void A_dropdown_that_cannot_be_used_does_not_move()
    {
        var (dropdown, _, heard) = Make("a", "b");
        dropdown.Interactable = false;

        dropdown.OnSubmit(new UIEvent(null));

        Assert.Empty(heard);
    }
}
