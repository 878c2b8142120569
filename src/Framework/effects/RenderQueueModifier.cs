using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Platform;

namespace Framework.Effects;

/// <summary>
/// Keeps the 3D renderers of an effect drawn just after (<see cref="RenderType"/> 1)
/// or just before (any other value) a UI graphic: their shared materials take the
/// graphic's material queue plus or minus one, and their sorting order the
/// graphic's canvas's. Applies at start, and on the fixed-rate step when asked
/// once (<see cref="RenderNextLateUpdate"/>) or always (<see cref="UpdateAlways"/>).
/// The queue is set on shared materials, so it reaches every object sharing them.
/// </summary>
[ScriptVisible]
public sealed class RenderQueueModifier : Component
{
    public List<Renderer> _renderers = new();
    public int _lastQueue;
    public int renderLen;
    public UIGraphic? Target;
    public int RenderType = 1;
    public bool UpdateAlways;
    public bool RenderNextLateUpdate;

    protected override void OnEnable()
    {
        _renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        renderLen = _renderers.Count;
    }

    protected override void OnStart() => SetRender();

    public void SetRender()
    {
        if (Target is not { Material: { } targetMaterial } target || CanvasOf(target) is not { } canvas) return;
        var queue = targetMaterial.RenderQueue + (RenderType == 1 ? 1 : -1);
        if (queue == _lastQueue && !RenderNextLateUpdate) return;
        _lastQueue = queue;
        foreach (var r in _renderers)
        {
            r.SortingOrder = canvas.SortOrder;
            if (r.SharedMaterial is { } material) material.RenderQueue = queue;
        }
    }

    protected override void OnFixedStep()
    {
        if (RenderNextLateUpdate)
        {
            SetRender();
            RenderNextLateUpdate = false;
        }
        else if (UpdateAlways)
        {
            SetRender();
        }
    }

    private static Canvas? CanvasOf(UIGraphic graphic)
    {
        for (var t = graphic.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
