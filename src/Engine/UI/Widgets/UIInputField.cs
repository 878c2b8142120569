using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A one-line text entry. A press on it gives it the focus and a press anywhere
/// else takes the focus away; while focused it takes the frame's typed text
/// (<see cref="TextInput"/>): characters are added up to <see cref="CharacterLimit"/>,
/// Backspace removes the last character (a whole one, also when it is a pair of
/// code units), and Enter hands the text to <see cref="OnSubmit"/> and empties
/// the field. Its <see cref="TextComponent"/> shows the text with a caret, or the
/// placeholder in <see cref="PlaceholderColor"/> when it is empty; markup typed
/// into it is shown as typed.
/// </summary>
public sealed class UIInputField : Component, IPointerPressReceiver
{
    private string _text = "";
    private bool _pressedHere;
    private Color _textColor = Color.White;

    /// <summary>The text that shows what is typed; set before the first frame.</summary>
    public UIText? TextComponent { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = Cut(value ?? "");
            Refresh();
        }
    }

    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(150, 150, 160);

    /// <summary>Most characters the field holds (at least 1).</summary>
    public int CharacterLimit { get; set; } = 100;

    public bool IsFocused { get; private set; }

    /// <summary>Called with the text when Enter is pressed on a field that holds more than blanks.</summary>
    public UICallbacks<string> OnSubmit { get; set; } = new();

    public void Focus()
    {
        IsFocused = true;
        Refresh();
    }

    public void Blur()
    {
        IsFocused = false;
        Refresh();
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        _pressedHere = true;
        Focus();
    }

    protected internal override void OnStart()
    {
        if (TextComponent != null)
        {
            _textColor = TextComponent.Color;
            TextComponent.RichText = false;
        }
        Refresh();
    }

    protected internal override void OnFrame()
    {
        // The event system reports presses before the frame step, so a press elsewhere is known here.
        if (Pointer.WasPressed(PointerButton.Left) && !_pressedHere && IsFocused) Blur();
        _pressedHere = false;
        if (!IsFocused || TextInput.Typed.Length == 0) return;
        foreach (var c in TextInput.Typed)
        {
            if (c == TextInput.Enter) Submit();
            else if (c == TextInput.Backspace) RemoveLast();
            else if (!char.IsControl(c)) _text += c;
        }
        _text = Cut(_text);
        Refresh();
    }

    private void Submit()
    {
        var text = _text;
        _text = "";
        if (text.Trim().Length > 0) OnSubmit.Invoke(text);
    }

    private void RemoveLast()
    {
        if (_text.Length == 0) return;
        var elements = StringInfo.ParseCombiningCharacters(_text);
        _text = _text[..elements[^1]];
    }

    /// <summary>The text within the limit, never ending in half of a pair.</summary>
    private string Cut(string text)
    {
        var limit = Math.Max(1, CharacterLimit);
        var info = new StringInfo(text);
        return info.LengthInTextElements <= limit ? text : info.SubstringByTextElements(0, limit);
    }

    private void Refresh()
    {
        if (TextComponent == null) return;
        var empty = _text.Length == 0;
        TextComponent.Color = empty && !IsFocused ? PlaceholderColor : _textColor;
        TextComponent.Text = empty && !IsFocused ? Placeholder : _text + (IsFocused ? "|" : "");
    }
}
