using System.Numerics;
using Engine.Core;

namespace Engine.UI.Events;

/// <summary>A graphic found under a screen point, with the canvas it is on; default when nothing was hit.</summary>
public readonly record struct UIRaycastHit(UIGraphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    public SceneObject? SceneObject => Graphic?.SceneObject;

    public bool IsValid => Graphic != null;
}
