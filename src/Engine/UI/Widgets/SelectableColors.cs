/*
 * Maps a widget state to its tint and scales that by the shared multiplier, reading the current
 * property values on each call; the fade time is only held here.
 */
using Engine.Rendering;

namespace Engine.UI.Widgets;

/// <summary>The tints of a widget's states, a multiplier for all of them, and the fade time between them.</summary>
public sealed class SelectableColors
{
    public Color Normal { get; set; } = Color.White;
    public Color Highlighted { get; set; } = new(245, 245, 245);
    public Color Pressed { get; set; } = new(200, 200, 200);
    public Color Selected { get; set; } = new(245, 245, 245);
    public Color Disabled { get; set; } = new(200, 200, 200, 128);
    public float ColorMultiplier { get; set; } = 1f;
    public float FadeDuration { get; set; } = 0.1f;

    public Color For(SelectableState state)
    {
        // Normal and any undefined state value take the default arm.
        var c = state switch
        {
            SelectableState.Highlighted => Highlighted,
            SelectableState.Pressed => Pressed,
            SelectableState.Selected => Selected,
            SelectableState.Disabled => Disabled,
            _ => Normal,
        };
        if (ColorMultiplier == 1f) return c;
        // Alpha is scaled too, so a multiplier of 2 turns the default disabled alpha of 128 into
        // 255, fully opaque.
        return new Color(Scale(c.R), Scale(c.G), Scale(c.B), Scale(c.A));

        // Clamping must precede the cast, as 200 * 1.5 = 300 does not fit a byte; it becomes 255.
        byte Scale(byte v) => (byte)Math.Clamp(MathF.Round(v * ColorMultiplier), 0, 255);
    }
}
