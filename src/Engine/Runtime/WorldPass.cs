using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Runtime;

/// <summary>
/// The 3D part of a frame: each active camera, by ascending depth, draws the
/// renderers on its layers whose bounds touch its view, by render queue, then
/// sorting order, then hierarchy order, between the camera's before-render and
/// after-render hooks and through its image hooks. Marks which renderers some camera saw.
/// </summary>
internal sealed class WorldPass
{
    private readonly List<Camera> _cameras = new();
    private readonly List<(Renderer Renderer, int Sequence)> _renderers = new();
    private readonly CameraHooks _hooks = new();

    public void Clear()
    {
        _cameras.Clear();
        _renderers.Clear();
    }

    public void AddCamera(Camera camera) => _cameras.Add(camera);

    public void AddRenderer(Renderer renderer, int sequence) => _renderers.Add((renderer, sequence));

    public void Draw(IRenderBackend backend)
    {
        foreach (var (r, _) in _renderers) r.IsVisible = false;
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        _renderers.Sort(static (a, b) =>
        {
            var q = a.Renderer.RenderQueue.CompareTo(b.Renderer.RenderQueue);
            if (q != 0) return q;
            var o = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
        });
        foreach (var camera in _cameras)
        {
            var view = camera.View;
            if (view.PixelRect.Width <= 0 || view.PixelRect.Height <= 0) continue;
            _hooks.Begin(backend, camera);
            if (_renderers.Count > 0) DrawView(backend, camera, view);
            _hooks.End(backend, camera);
        }
    }

    private void DrawView(IRenderBackend backend, Camera camera, CameraView view)
    {
        var viewProjection = view.ViewProjection;
        backend.Begin3D(view);
        foreach (var (renderer, _) in _renderers)
        {
            if (!camera.SeesLayer(renderer.SceneObject.Layer) || !Touches(renderer.Bounds, viewProjection)) continue;
            renderer.IsVisible = true;
            // One renderer that fails does not stop the frame.
            try
            {
                renderer.Draw(backend);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
        backend.End3D();
    }

    // A box is outside the view when all eight corners lie beyond one side of the clip volume.
    private static bool Touches(Bounds bounds, Matrix4x4 viewProjection)
    {
        int left = 0, right = 0, below = 0, above = 0, near = 0, far = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = bounds.Center + bounds.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var c = Vector4.Transform(new Vector4(corner, 1), viewProjection);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) near++;
            if (c.Z > c.W) far++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && near < 8 && far < 8;
    }
}
