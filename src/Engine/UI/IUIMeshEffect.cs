namespace Engine.UI;

/// <summary>
/// A component that edits the mesh of the graphic on its object every time
/// that mesh is rebuilt, after the graphic filled it. Effects run in component
/// order, while enabled. An effect calls <see cref="UIGraphic.SetVerticesDirty"/>
/// when it is enabled or disabled and when a setting changes, so the mesh is
/// rebuilt; <see cref="UIMeshEffect"/> does the first two.
/// </summary>
public interface IUIMeshEffect
{
    void ModifyMesh(UIMesh mesh);
}
