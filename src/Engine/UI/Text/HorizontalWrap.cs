namespace Engine.UI.Text;

/// <summary>What a line longer than the box does.</summary>
public enum HorizontalWrap
{
    /// <summary>Breaks into more lines (between words, or between East Asian characters).</summary>
    Wrap,

    /// <summary>Runs past the box.</summary>
    Overflow,
}
