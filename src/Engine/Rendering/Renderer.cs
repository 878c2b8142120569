using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A drawable in the 3D world. Each camera whose culling mask holds the
/// object's layer draws it in its 3D view, before the screen-space drawables,
/// ordered by the first material's render queue, then <see cref="SortingOrder"/>,
/// then hierarchy order; one outside every camera's view is skipped.
/// <see cref="Material"/> is this renderer's own copy of the first shared material,
/// made on first read, so that changing it leaves other renderers alone.
/// </summary>
public abstract class Renderer : Drawable
{
    private Material[] _sharedMaterials = [];
    private Material? _ownMaterial;

    /// <summary>The first shared material, or none.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            _ownMaterial = null;
            _sharedMaterials = value == null ? [] : WithFirst(value);
        }
    }

    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's copy of the first material (a new plain one if it had none).</summary>
    public Material Material
    {
        get
        {
            if (_ownMaterial != null) return _ownMaterial;
            var own = SharedMaterial is { } shared ? new Material(shared) : new Material((Shader?)null);
            _sharedMaterials = WithFirst(own);
            _ownMaterial = own;
            return own;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Order among renderers of the same render queue (the same value as <see cref="Drawable.SortOrder"/>).</summary>
    public int SortingOrder
    {
        get => SortOrder;
        set => SortOrder = value;
    }

    /// <summary>True when some camera saw it in the last drawn frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The render queue the renderer is drawn in (its first material's).</summary>
    public int RenderQueue => SharedMaterial?.RenderQueue ?? Material.DefaultRenderQueue;

    /// <summary>The world box around what it draws.</summary>
    public abstract Bounds Bounds { get; }

    // The array may be shared with other renderers, so it is copied, never written.
    private Material[] WithFirst(Material first)
    {
        if (_sharedMaterials.Length == 0) return [first];
        var copy = (Material[])_sharedMaterials.Clone();
        copy[0] = first;
        return copy;
    }

    /// <summary>A box in the object's space carried into world space (the box around its eight corners).</summary>
    protected Bounds ToWorld(Bounds local)
    {
        var m = Transform.WorldMatrix;
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents);
    }
}
