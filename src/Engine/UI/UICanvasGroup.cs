using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Settings for a whole subtree of UI: an alpha that multiplies every
/// graphic's colour, whether its graphics take pointer events, and whether its
/// widgets can be used.
/// </summary>
public sealed class UICanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            UIRect.MarkChanged();
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            _blocksRaycasts = value;
            UIRect.MarkChanged();
        }
    }

    public bool Interactable { get; set; } = true;

    protected internal override void OnEnable() => UIRect.MarkChanged();

    protected internal override void OnDisable() => UIRect.MarkChanged();

    /// <summary>Whether the widgets below <paramref name="o"/> can be used by every enabled group above them.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UICanvasGroup { Interactable: false } g && g.IsActiveAndEnabled) return false;
        }
        return true;
    }
}
