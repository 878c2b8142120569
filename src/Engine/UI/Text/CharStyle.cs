using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>How one character of a string is drawn, as rich-text tags decide.</summary>
internal struct CharStyle
{
    /// <summary>Part of a tag: laid out with no width and drawn as nothing.</summary>
    public bool IsTag;
    public bool HasColor;
    public Color Color;

    /// <summary>Font size in UI units from a size tag; 0 for the text's own size.</summary>
    public float Size;
    public bool Bold;
    public bool Italic;
}
