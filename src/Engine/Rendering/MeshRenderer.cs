namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with the first shared material.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds Bounds =>
        SceneObject.GetComponent<MeshFilter>()?.Mesh is { } mesh ? ToWorld(mesh.Bounds) : new Bounds(Transform.Position, default);

    public override void Draw(IRenderer renderer)
    {
        if (SceneObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh || mesh.TriangleCount == 0) return;
        renderer.DrawMesh(mesh, Transform.WorldMatrix, SharedMaterial);
    }
}
