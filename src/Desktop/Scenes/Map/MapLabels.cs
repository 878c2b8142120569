/*
 * Draws text over the finished map view: each object's world position is projected through the
 * camera to a screen point, and the tool's status goes on top. Setup must supply the camera first;
 * until then, or without a default font, Draw does nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Framework.Map;

namespace Desktop.Scenes.Map;

/// <summary>The names of the placed objects over their cells, and the tool's status line at the top.</summary>
public sealed class MapLabels : Drawable
{
    private const float NameSize = 16f;
    private const float StatusSize = 18f;
    private Camera? _camera;
    private IReadOnlyList<ObjInfo> _objects = [];
    private MapTool? _tool;

    public MapLabels() => SortOrder = 1000;

    public void Setup(Camera camera, IReadOnlyList<ObjInfo> objects, MapTool tool)
    {
        _camera = camera;
        // The list is kept, not copied, and positions are read at each draw, so names follow moved
        // objects.
        _objects = objects;
        _tool = tool;
    }

    public override void Draw(IRenderer renderer)
    {
        if (_camera == null || Label.DefaultFont is not { } font) return;
        var view = _camera.View;
        var viewProjection = view.ViewProjection;
        var rect = view.PixelRect;
        foreach (var info in _objects)
        {
            var clip = Vector4.Transform(new Vector4(info.Transform.Position, 1), viewProjection);
            // Points behind the camera would be mirrored into view by the division.
            if (clip.W <= 0) continue;
            var x = rect.X + (clip.X / clip.W + 1) / 2 * rect.Width;
            // Y is flipped because screen rows count downward: 0.5 after division in a 720-high
            // view at the top gives 180.
            var y = rect.Y + (1 - clip.Y / clip.W) / 2 * rect.Height;
            if (x < rect.Left || x > rect.Right || y < rect.Top || y > rect.Bottom) continue;
            var width = renderer.MeasureText(font, info.Name, NameSize).X;
            renderer.DrawText(font, info.Name, new Vector2(x - width / 2 + 1, y + 9), NameSize, Color.Black);
            renderer.DrawText(font, info.Name, new Vector2(x - width / 2, y + 8), NameSize, Color.White);
        }
        if (_tool != null)
        {
            renderer.DrawRectangle(new System.Drawing.RectangleF(0, 0, rect.Width, StatusSize + 12), new Color(0, 0, 0, 170));
            renderer.DrawText(font, _tool.Status, new Vector2(10, 6), StatusSize, Color.White);
        }
    }
}
