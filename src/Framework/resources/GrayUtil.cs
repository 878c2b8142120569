using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Widgets;
using Framework.Platform;

namespace Framework.Resources;

/// <summary>
/// Greys UI out with one shared gray material (made on first use from the
/// shader "UI/Gray" of the gray shader bundle); a greyed element can be made
/// deaf to the pointer as well.
/// </summary>
[ScriptVisible]
public static class GrayUtil
{
    public static string GrayShaderPath = "shader/ui/ui-default-gray.ab";

    internal static Material? _grayMat;

    /// <summary>Gives a graphic the gray material, or back its default one.</summary>
    public static void GrayOne(UIGraphic graphic, bool isGray)
    {
        _grayMat ??= new Material(CommonUtil.GetShader("UI/Gray", GrayShaderPath), "UI/Gray");
        graphic.Material = isGray ? _grayMat : null;
    }

    /// <summary>
    /// Greys (or restores) every active graphic of an object and its active
    /// descendants; a greyed graphic takes pointer events only with <paramref name="canClick"/>.
    /// </summary>
    public static void Gray(SceneObject go, bool isGray, bool canClick)
    {
        foreach (var graphic in go.GetComponentsInChildren<UIGraphic>())
        {
            if (!graphic.Enabled) continue;
            GrayOne(graphic, isGray);
            graphic.RaycastTarget = canClick || !isGray;
        }
    }

    public static void Gray(UIButton button, bool isGray, bool canClick) => Gray(button.SceneObject, isGray, canClick);
}
