using System.Numerics;

namespace Engine.UI.Text;

/// <summary>
/// A laid-out character: the top left of its cell (pixels, y up, origin at the
/// box's pivot) and its advance width. Characters of rich-text tags have no width.
/// </summary>
public readonly record struct TextCharacter(Vector2 CursorPosition, float Width);
