namespace Engine.UI.Text;

/// <summary>Style of a whole text; bold is thickened from the regular glyphs, italic slanted.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
