namespace Engine.UI;

/// <summary>How an image fills its rectangle with its sprite.</summary>
public enum UIImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges stretch one way, the centre both ways.</summary>
    Sliced,

    /// <summary>Only a part of the sprite, from one edge, as a progress bar shows.</summary>
    Filled,
}
