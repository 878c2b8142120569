namespace Engine.UI;

/// <summary>The direction a filled image fills in.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
