namespace Engine.UI.Text;

/// <summary>
/// One character at one font size: its advance, where its picture sits
/// relative to the pen (<see cref="OffsetX"/> to the right, <see cref="Top"/>
/// above the baseline) and where the picture is in the glyph texture (pixels).
/// </summary>
public readonly record struct Glyph(int Codepoint, int Advance, int OffsetX, int Top, int Width, int Height, int AtlasX, int AtlasY)
{
    public bool HasPicture => Width > 0 && Height > 0;
}
