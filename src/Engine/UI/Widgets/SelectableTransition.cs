namespace Engine.UI.Widgets;

/// <summary>How a widget shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Tints the target graphic with the state's colour, fading over the fade duration.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite on the target image (the image's own sprite when the state has none).</summary>
    SpriteSwap,
}
