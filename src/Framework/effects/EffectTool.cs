using Engine.Core;

namespace Framework.Effects;

/// <summary>
/// Base of the small effect components. <see cref="Awake"/> (at creation) takes
/// the object's transform; <see cref="restart"/> and <see cref="stop"/> set
/// <see cref="activeTool"/>. Subclasses override those and the engine's enable,
/// disable and destruction steps.
/// </summary>
public abstract class EffectTool : Component
{
    public bool activeTool = true;
    public Transform? trans;

    protected sealed override void OnCreate() => Awake();

    protected virtual void Awake() => trans = Transform;

    public virtual void restart() => activeTool = true;

    public virtual void stop() => activeTool = false;

    /// <summary>Shows or hides every child of the object.</summary>
    protected void SetChildrenActive(bool active)
    {
        var t = trans ?? Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(active);
    }
}
