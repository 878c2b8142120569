namespace Engine.UI.Text;

/// <summary>What lines below the box do.</summary>
public enum VerticalWrap
{
    /// <summary>Lines that do not fit whole are left out.</summary>
    Truncate,

    /// <summary>Lines run past the box.</summary>
    Overflow,
}
