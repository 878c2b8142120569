using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Platform;
using Framework.Resources;
using UpdateWork;

namespace Framework.UI;

/// <summary>Plain text and image objects with the game's defaults, for scripts that build UI in code.</summary>
[ScriptVisible]
public static class DefaultUI
{
    public static int TextDefaultFontSize = 20;
    public static Color s_TextDefaultColor = Color.White;

    // Layout sizes scripts may read.
    public const float kWidth = 160f;
    public const float kThickHeight = 40f;
    public const float kThinHeight = 20f;
    public static readonly Vector2 s_ThickElementSize = new(kWidth, kThickHeight);
    public static readonly Vector2 s_ThinElementSize = new(kWidth, kThinHeight);
    public static readonly Vector2 s_ImageElementSize = new(100f, 100f);
    public static readonly Color s_DefaultSelectableColor = Color.White;
    public static readonly Color s_PanelColor = new(255, 255, 255, 100);

    /// <summary>A root object "Text" with a text "New Text" of that size that takes no clicks and has no rich text.</summary>
    public static SceneObject CreateText(int fontSize)
    {
        var go = new SceneObject("Text");
        NewText(go, fontSize);
        return go;
    }

    /// <summary>A text object "Text" on the UI layer, centred, at the origin of <paramref name="parent"/> with unit scale.</summary>
    public static UIText CreateText(Transform parent, int fontSize)
    {
        var go = new SceneObject("Text") { Layer = GameSetting.LAYER_VALUE_UI };
        var text = NewText(go, fontSize);
        text.Alignment = UIAlignment.MiddleCenter;
        go.Transform.SetParent(parent, keepWorld: true);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        return text;
    }

    public static void SetDefaultTextValues(UIText lbl)
    {
        lbl.Color = s_TextDefaultColor;
        lbl.Font = CommonUtil.GameFont;
    }

    /// <summary>An image object "Image" on the UI layer under <paramref name="parent"/>, showing a sprite (at its size) when one is named.</summary>
    public static UIImage CreateImage(Transform parent, string atlasName, string? spriteName)
    {
        var go = new SceneObject("Image") { Layer = GameSetting.LAYER_VALUE_UI };
        var image = go.AddComponent<UIImage>();
        image.RaycastTarget = false;
        go.Transform.SetParent(parent, keepWorld: false);
        if (!string.IsNullOrEmpty(spriteName)) AtlasUtil.SetSprite(image, atlasName, spriteName, true);
        return image;
    }

    private static UIText NewText(SceneObject go, int fontSize)
    {
        var text = go.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Text = "New Text";
        text.RaycastTarget = false;
        text.RichText = false;
        SetDefaultTextValues(text);
        return text;
    }
}
