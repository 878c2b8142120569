using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: it fills a mesh in its rectangle's space, mesh
/// effects on its object edit that mesh, and the canvas draws it with the
/// graphic's texture and material. Its colour is baked into the mesh; the
/// renderer colour (colour transitions, group alpha) multiplies it when drawn.
/// A raycast target receives pointer events inside its rectangle.
/// </summary>
public abstract class UIGraphic : Component
{
    private readonly UIMesh _mesh = new();
    private Color _color = Color.White;
    private Material? _material;
    private bool _verticesDirty = true;
    private Rect _meshRect;
    private long _checkedStamp = -1;
    private Color _tweenFrom = Color.White;
    private Color _tweenTo = Color.White;
    private float _tweenDuration;
    private float _tweenElapsed;
    private bool _tweenUnscaled;

    private UIRect? _rect;

    /// <summary>The rectangle of the graphic's object (added when missing).</summary>
    public UIRect Rect => _rect ??= SceneObject.GetOrAddComponent<UIRect>();

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material drawn with; setting null gives back the default.</summary>
    public Material? Material
    {
        get => _material ?? DefaultMaterial;
        set => _material = value;
    }

    /// <summary>What the graphic draws with when no material was given (none: plain drawing).</summary>
    public virtual Material? DefaultMaterial => null;

    /// <summary>The texture the mesh's texture coordinates address; null draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour transition's current tint, applied when drawing.</summary>
    public Color RendererColor { get; private set; } = Color.White;

    /// <summary>The mesh as last built (it is rebuilt when drawn after a change).</summary>
    public UIMesh Mesh
    {
        get
        {
            UpdateMesh();
            return _mesh;
        }
    }

    // Filled by the canvas's layout pass.
    internal Matrix3x2 ScreenMatrix;
    internal int MeshVersion;

    // The mesh on the screen as last batched, kept while mesh, matrix and tint stay the same.
    internal MeshVertex[] ScreenVertices = [];
    internal int ScreenVertexCount;
    internal RectangleF ScreenArea;
    internal int ScreenMeshVersion = -1;
    internal Matrix3x2 ScreenMatrixUsed;
    internal Color ScreenTintUsed;
    internal RectangleF? Clip;
    internal float GroupAlpha = 1f;
    internal bool GroupBlocksRaycasts = true;
    internal Canvas? DrawnBy;

    /// <summary>Asks for the mesh to be rebuilt before it is next drawn.</summary>
    public void SetVerticesDirty() => _verticesDirty = true;

    /// <summary>Tells layouts that this graphic's preferred size may have changed.</summary>
    public void SetLayoutDirty() => UIRect.MarkChanged();

    /// <summary>Fades the renderer colour to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { A = RendererColor.A };
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _tweenDuration = 0f;
            RendererColor = _tweenTo = target;
            return;
        }
        _tweenFrom = RendererColor;
        _tweenTo = target;
        _tweenDuration = duration;
        _tweenElapsed = 0f;
        _tweenUnscaled = ignoreTimeScale;
    }

    /// <summary>Fills the mesh for the current rectangle. Positions are in the rectangle's space.</summary>
    protected abstract void PopulateMesh(UIMesh mesh);

    /// <summary>True when the mesh must be rebuilt for reasons of the graphic's own (a font atlas that grew, say).</summary>
    protected virtual bool MeshIsStale => false;

    /// <summary>Whether a screen point falls on this graphic (inside its rectangle and its clip).</summary>
    public virtual bool IsRaycastHit(Vector2 screenPoint)
    {
        if (Clip is { } clip && !clip.Contains(screenPoint.X, screenPoint.Y)) return false;
        if (!Matrix3x2.Invert(ScreenMatrix, out var inverse)) return false;
        return Rect.Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable()
    {
        SetVerticesDirty();
        UIRect.MarkChanged();
    }

    protected internal override void OnDisable() => UIRect.MarkChanged();

    internal void AdvanceTween()
    {
        if (_tweenDuration <= 0f) return;
        _tweenElapsed += _tweenUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = Math.Clamp(_tweenElapsed / _tweenDuration, 0f, 1f);
        RendererColor = Lerp(_tweenFrom, _tweenTo, t);
        if (t >= 1f) _tweenDuration = 0f;
    }

    internal void UpdateMesh()
    {
        // The rectangle can only have changed when some rectangle did.
        var stamp = UIRect.Stamp();
        if (!_verticesDirty && stamp == _checkedStamp && !MeshIsStale) return;
        _checkedStamp = stamp;
        var rect = Rect.Rect;
        if (!_verticesDirty && rect == _meshRect && !MeshIsStale) return;
        _verticesDirty = false;
        _meshRect = rect;
        MeshVersion++;
        _mesh.Clear();
        PopulateMesh(_mesh);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IUIMeshEffect effect && components[i].IsActiveAndEnabled) effect.ModifyMesh(_mesh);
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
}
