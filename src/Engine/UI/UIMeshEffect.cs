using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The usual base of mesh effects: it has the graphic of its object rebuild its
/// mesh when the effect is enabled or disabled; settings call <see cref="SetDirty"/>.
/// </summary>
public abstract class UIMeshEffect : Component, IUIMeshEffect
{
    /// <summary>The graphic whose mesh this effect edits, or null.</summary>
    protected UIGraphic? Graphic => SceneObject.GetComponent<UIGraphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    /// <summary>Asks for the graphic's mesh to be rebuilt (and so this effect to run again).</summary>
    protected void SetDirty() => Graphic?.SetVerticesDirty();

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();
}
