namespace Engine.UI.Text;

/// <summary>
/// A laid-out line: the index of its first character in the string, its
/// height in pixels (the largest font size on it) and the y of its top
/// (pixels, y up, origin at the box's pivot).
/// </summary>
public readonly record struct TextLine(int StartCharIndex, int Height, float TopY);
