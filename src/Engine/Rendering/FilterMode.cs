namespace Engine.Rendering;

/// <summary>How an image is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>The nearest pixel.</summary>
    Point,

    /// <summary>A blend of the four nearest pixels.</summary>
    Bilinear,
}
