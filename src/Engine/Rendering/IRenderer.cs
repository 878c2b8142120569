using RectangleF = System.Drawing.RectangleF;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>What drawables may ask of the backend during a frame, in screen pixels, origin top left.</summary>
public interface IRenderer
{
    void DrawTexture(Texture texture, RectangleF source, RectangleF destination, Color tint);

    void DrawRectangle(RectangleF area, Color color);

    /// <summary>Draws one line of text with its top left at <paramref name="position"/>.</summary>
    void DrawText(FontAsset font, string text, Vector2 position, float size, Color color);

    /// <summary>Size of one line of text as <see cref="DrawText"/> would draw it.</summary>
    Vector2 MeasureText(FontAsset font, string text, float size);

    /// <summary>
    /// Draws quads, four vertices each (corners in order around the quad), from
    /// one texture (null: plain colour) with one material (null: the default),
    /// limited to <paramref name="clip"/> when given. One call is one draw call.
    /// </summary>
    void DrawQuads(Texture? texture, Material? material, ReadOnlySpan<MeshVertex> vertices, RectangleF? clip);

    /// <summary>
    /// Draws a mesh placed by a world matrix with one material (null: plain
    /// white), inside a 3D view opened by the backend's Begin3D.
    /// </summary>
    void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material);
}
