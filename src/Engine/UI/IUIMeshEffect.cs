namespace Engine.UI;

/// <summary>
/// A component that edits the mesh of the graphic on its object every time
/// that mesh is rebuilt, after the graphic filled it. Effects run in component
/// order. Call <see cref="UIGraphic.SetVerticesDirty"/> when a setting changes.
/// </summary>
public interface IUIMeshEffect
{
    void ModifyMesh(UIMesh mesh);
}
