using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree: it gives its rectangle the size of the screen (or of
/// its camera's area) in UI units, runs the layout pass, rebuilds changed
/// meshes, batches what its graphics draw by texture, material and clip, and
/// draws the batches. UI space has its origin at the canvas centre, y up; the
/// screen has its origin top left, y down. A canvas under another canvas is
/// part of that canvas's tree and draws nothing by itself.
/// </summary>
public sealed class Canvas : Drawable
{
    private static readonly List<Canvas> Roots = new();
    private readonly UILayoutPass _pass = new();
    private readonly UIBatcher _batcher = new();
    private static long s_drawCounter;
    private long _laidOutStamp = -1;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>The camera of a camera-mode canvas; without one the canvas covers the screen.</summary>
    public Camera? Camera { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>Pixels per UI unit in constant pixel size mode.</summary>
    public float ConstantScale { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0: fit the reference width, 1: fit the reference height; in between, a blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>When false, pointer events pass through this canvas.</summary>
    public bool Raycasting { get; set; } = true;

    /// <summary>Pixels per UI unit, as of the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Batches (draw calls) and vertices of the last drawn frame.</summary>
    public int BatchCount => _batcher.BatchCount;

    public int VertexCount => _batcher.VertexCount;

    /// <summary>True when no ancestor has a canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    private UIRect? _rect;

    public UIRect Rect => _rect ??= SceneObject.GetOrAddComponent<UIRect>();

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public RectangleF PixelRect =>
        RenderMode == CanvasRenderMode.Camera && Camera != null ? Camera.PixelRect : new RectangleF(0, 0, Screen.Width, Screen.Height);

    /// <summary>From canvas space to screen pixels.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var area = PixelRect;
            var s = ScaleFactor;
            return new Matrix3x2(s, 0, 0, -s, area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        }
    }

    /// <summary>The camera that pointer events on this canvas report (null in screen space).</summary>
    public Camera? EventCamera => RenderMode == CanvasRenderMode.Camera ? Camera : null;

    /// <summary>Root canvases currently enabled and in the world, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            // A world reset drops objects without disabling them; forget canvases that went with it.
            Roots.RemoveAll(static c => !InWorld(c));
            return Roots;
        }
    }

    internal static bool InWorld(Component c)
    {
        if (c.IsDestroyed) return false;
        var root = c.Transform.Root;
        var roots = World.RootTransforms;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i] == root) return true;
        return false;
    }

    /// <summary>Increases with every canvas drawn; among canvases of equal sort order the later is on top.</summary>
    internal long DrawSequence { get; private set; }

    /// <summary>The graphics drawn in the last layout pass, bottom first.</summary>
    internal IReadOnlyList<UIGraphic> DrawOrder => _pass.Graphics;

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable()
    {
        if (!Roots.Contains(this)) Roots.Add(this);
        _laidOutStamp = -1;
    }

    protected internal override void OnDisable() => Roots.Remove(this);

    protected internal override void OnDestroyed() => Roots.Remove(this);

    /// <summary>
    /// Brings layout, matrices and meshes up to date now. Drawing does it every
    /// frame; pointer handling does it when something changed since.
    /// </summary>
    public void UpdateLayout()
    {
        if (!IsRoot) return;
        UpdateScale();
        _pass.Run(this);
        _laidOutStamp = Stamp();
    }

    /// <summary>Runs the layout pass only when some rectangle or the hierarchy changed since the last one.</summary>
    public void EnsureLayout()
    {
        if (_laidOutStamp != Stamp()) UpdateLayout();
    }

    public override void Draw(IRenderer renderer)
    {
        if (!IsRoot) return;
        DrawSequence = ++s_drawCounter;
        UpdateLayout();
        _batcher.Build(_pass.Graphics);
        _batcher.Submit(renderer);
    }

    private void UpdateScale()
    {
        var area = PixelRect;
        var scale = ScaleMode switch
        {
            CanvasScaleMode.ScaleWithScreenSize when ReferenceResolution.X > 0 && ReferenceResolution.Y > 0 => MathF.Pow(2f,
                float.Lerp(MathF.Log2(area.Width / ReferenceResolution.X), MathF.Log2(area.Height / ReferenceResolution.Y),
                    Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            _ => ConstantScale,
        };
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        ScaleFactor = scale;
        Rect.AnchorMin = Rect.AnchorMax = Rect.Pivot = new Vector2(0.5f);
        Rect.AnchoredPosition = Vector2.Zero;
        Rect.SizeDelta = new Vector2(area.Width / scale, area.Height / scale);
    }

    private static long Stamp() => UIRect.Stamp();
}
