namespace Engine.UI.Text;

/// <summary>
/// One character at one pixel size: its advance, where its picture sits
/// relative to the pen (x right, y down from the top of the line) and where
/// the picture is in the font's glyph texture (pixels).
/// </summary>
public readonly record struct Glyph(int Codepoint, int Advance, int OffsetX, int OffsetY, int Width, int Height, int AtlasX, int AtlasY)
{
    public bool HasPicture => Width > 0 && Height > 0;
}
