namespace Engine.UI.Widgets;

/// <summary>One option of a <see cref="UIDropdown"/>.</summary>
public sealed class UIDropdownOption
{
    public UIDropdownOption(string text) => Text = text;

    public UIDropdownOption() : this("") { }

    public string Text { get; set; }
}
