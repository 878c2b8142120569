namespace Engine.UI.Widgets;

/// <summary>What a scroll view's content does at its edges.</summary>
public enum ScrollMovement
{
    /// <summary>Moves without limit.</summary>
    Unrestricted,

    /// <summary>Can be pulled past an edge with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>Stops at the edges.</summary>
    Clamped,
}
