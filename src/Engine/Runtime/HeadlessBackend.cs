using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Runtime;

/// <summary>
/// No window: every frame lasts exactly <see cref="FixedDelta"/> seconds and
/// draws nothing, so runs and tests are deterministic (3D views still decide
/// which renderers are visible). Text is measured with a
/// simple fixed advance (Latin half the size, wide characters the full size).
/// UI quad batches are counted as the window would draw them; pointer input
/// comes from <see cref="Pointer"/>, which tests drive. Image copies are
/// recorded in <see cref="ImagePasses"/>.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    private const int ImagePassCap = 256;
    private readonly List<ImagePass> _imagePasses = new();
    private int _drawCalls;
    private int _vertices;

    public HeadlessBackend(float fixedDelta = 1f / 60f, int width = 1280, int height = 720)
    {
        if (fixedDelta <= 0) throw new ArgumentOutOfRangeException(nameof(fixedDelta));
        FixedDelta = fixedDelta;
        Screen.Set(width, height);
        // Pictures are still decoded by raylib without a window.
        RaylibLog.Install();
    }

    public float FixedDelta { get; }
    public bool IsHeadless => true;
    public bool CloseRequested => false;
    public bool IsMinimized => false;
    public int DrawCalls { get; private set; }
    public int VerticesDrawn { get; private set; }

    /// <summary>The pointer that tests and headless runs move and press.</summary>
    public InjectedPointer Pointer { get; } = new();

    IPointerDevice IRenderBackend.Pointer => Pointer;

    /// <summary>Key presses that tests drive.</summary>
    public InjectedKeyboard Keyboard { get; } = new();

    IKeyboardDevice IRenderBackend.Keyboard => Keyboard;

    public float NextFrameDelta() => FixedDelta;

    /// <summary>The image copies of the frame being drawn (the last one once it ended), at most 256.</summary>
    public IReadOnlyList<ImagePass> ImagePasses => _imagePasses;

    public void BeginFrame(Color clear)
    {
        _drawCalls = _vertices = 0;
        _imagePasses.Clear();
    }

    public void BeginTarget(RenderTarget target) { }

    public void EndTarget() { }

    public void Copy(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        _drawCalls++;
        if (_imagePasses.Count < ImagePassCap) _imagePasses.Add(new ImagePass(source, destination, material, pass));
    }

    public void Present(RenderTarget source, RectangleF area)
    {
        _drawCalls++;
        if (_imagePasses.Count < ImagePassCap) _imagePasses.Add(new ImagePass(source, null, null, 0));
    }

    public void EndFrame()
    {
        DrawCalls = _drawCalls;
        VerticesDrawn = _vertices;
    }

    public void Begin3D(CameraView view) { }

    public void End3D() { }

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material? material) => _drawCalls++;

    public void CaptureAtEndOfFrame(string pngPath) =>
        throw new NotSupportedException("A headless run draws nothing, so it has no frame to save.");

    public void DrawTexture(Texture texture, RectangleF source, RectangleF destination, Color tint) => _drawCalls++;

    public void DrawRectangle(RectangleF area, Color color) => _drawCalls++;

    public void DrawText(FontAsset font, string text, Vector2 position, float size, Color color) => _drawCalls++;

    public void DrawQuads(Texture? texture, Material? material, ReadOnlySpan<MeshVertex> vertices, RectangleF? clip)
    {
        if (vertices.Length < 4) return;
        _drawCalls++;
        _vertices += vertices.Length;
    }

    public Vector2 MeasureText(FontAsset font, string text, float size)
    {
        var width = 0f;
        foreach (var ch in text) width += ch < 0x2E80 ? size * 0.5f : size;
        return new Vector2(width, size);
    }

    public void Dispose() { }
}
