/*
 * Builds the quads that show a sprite or a plain colour, and reports sizes to layouts from that
 * same sprite. Setters store a value and mark the mesh dirty; the base class calls PopulateMesh
 * when it next updates the mesh, and again after the rectangle changes. PopulateMesh picks a path
 * by image type: one whole quad, one cut quad, or up to nine quads. Positions and texture
 * coordinates are worked out side by side, with y running up and texture v running down.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) drawn in the rectangle:
/// stretched, sliced by the sprite's border, or filled part-way.
/// Its preferred size is the sprite's size.
/// </summary>
public sealed class UIImage : UIGraphic, IUILayoutElement
{
    private Sprite? _sprite;
    private UIImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod;
    private float _fillAmount = 1f;
    private bool _fillFromEnd;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            SetVerticesDirty();
            // The preferred size comes from the sprite, so layouts have to run again too.
            SetLayoutDirty();
        }
    }

    public UIImageType Type { get => _type; set => Change(ref _type, value); }

    /// <summary>Simple images keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Change(ref _preserveAspect, value); }

    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter { get => _fillCenter; set => Change(ref _fillCenter, value); }

    public FillMethod FillMethod { get => _fillMethod; set => Change(ref _fillMethod, value); }

    /// <summary>Part shown by a filled image, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => Change(ref _fillAmount, Math.Clamp(value, 0f, 1f)); }

    /// <summary>A filled image fills from the right (or top) instead of the left (or bottom).</summary>
    public bool FillFromEnd { get => _fillFromEnd; set => Change(ref _fillFromEnd, value); }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Gives the rectangle the sprite's size (in pixels as UI units).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        // With both anchors at one point the parent's size adds nothing, so SizeDelta alone is the
        // size.
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = _sprite.Size;
    }

    /// <summary>
    /// The least width at which Sliced draws both side borders unshrunk: borders of 10 and 6 give
    /// 16.
    /// </summary>
    public float MinWidth => _type == UIImageType.Sliced && _sprite != null ? _sprite.Border.X + _sprite.Border.Z : 0;
    public float PreferredWidth => _sprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => _type == UIImageType.Sliced && _sprite != null ? _sprite.Border.Y + _sprite.Border.W : 0;
    public float PreferredHeight => _sprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var r = Rect.Rect;
        // Returning here leaves the mesh empty, so nothing is drawn, and keeps FitAspect from
        // dividing by a zero height.
        if (r.Width <= 0 || r.Height <= 0) return;
        var uvMin = _sprite?.UvMin ?? Vector2.Zero;
        var uvMax = _sprite?.UvMax ?? Vector2.One;
        switch (_type)
        {
            // Without a sprite or a border there is nothing to slice, so the image takes the
            // default case and draws one quad.
            case UIImageType.Sliced when _sprite != null && _sprite.Border != Vector4.Zero:
                Sliced(mesh, r, _sprite, uvMin, uvMax);
                break;
            case UIImageType.Filled:
                Filled(mesh, r, uvMin, uvMax);
                break;
            default:
                if (_preserveAspect && _sprite != null) r = FitAspect(r, _sprite.Size);
                mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, Color);
                break;
        }
    }

    /// <summary>
    /// Shortens the side that is too long for the sprite and shares out the spare room by the
    /// pivot. A 200 by 100 sprite in a 100 by 100 rectangle gets a height of 50, and a pivot of 0.5
    /// leaves 25 below it.
    /// </summary>
    private Rect FitAspect(Rect r, Vector2 size)
    {
        var spriteRatio = size.X / size.Y;
        var rectRatio = r.Width / r.Height;
        var pivot = Rect.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Cuts the quad and its texture coordinates by the same fraction, so the picture is uncovered
    /// rather than squeezed. At 0.25 from the left, a rectangle 200 wide shows 50 and the first
    /// quarter of the u range.
    /// </summary>
    private void Filled(UIMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        if (_fillAmount <= 0f) return;
        Vector2 min = r.Min, max = r.Max, uv0 = uvMin, uv1 = uvMax;
        if (_fillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fillAmount;
            var u = (uvMax.X - uvMin.X) * _fillAmount;
            if (_fillFromEnd) { min.X = max.X - w; uv0.X = uvMax.X - u; }
            else { max.X = min.X + w; uv1.X = uvMin.X + u; }
        }
        else
        {
            // Texture coordinates run downwards: the bottom of the picture is uvMax.Y.
            var h = r.Height * _fillAmount;
            // uv0.Y belongs to the quad's top edge. Filling 0.25 from the bottom with v from 0 to
            // 1 raises uv0.Y to 0.75, which keeps the lowest quarter of the picture.
            var v = (uvMax.Y - uvMin.Y) * _fillAmount;
            if (_fillFromEnd) { min.Y = max.Y - h; uv1.Y = uvMin.Y + v; }
            else { max.Y = min.Y + h; uv0.Y = uvMax.Y - v; }
        }
        mesh.AddQuad(min, max, uv0, uv1, Color);
    }

    private void Sliced(UIMesh mesh, Rect r, Sprite sprite, Vector2 uvMin, Vector2 uvMax)
    {
        // Border: left, bottom, right, top in pixels; shrunk together when the rectangle is smaller.
        var b = sprite.Border;
        // Borders of 20 and 20 in a width of 30 scale by 0.75 to 15 each, leaving a middle of no
        // width. The divisor is above zero because it exceeds a positive width.
        var sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var tw = sprite.Texture.Width;
        var th = sprite.Texture.Height;
        // Uses the unscaled border, so a shrunken corner still shows all of its art, and divides
        // by the texture's size because the coordinates address the whole texture.
        Span<float> us = [uvMin.X, uvMin.X + b.X / tw, uvMax.X - b.Z / tw, uvMax.X];
        // Starts at uvMax.Y because row 0 is the bottom row.
        Span<float> vs = [uvMax.Y, uvMax.Y - b.Y / th, uvMin.Y + b.W / th, uvMin.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (!_fillCenter && row == 1 && col == 1) continue;
                // Skips cells with no area, such as those of a zero border or a squeezed-out
                // middle.
                if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]),
                    new Vector2(us[col], vs[row + 1]), new Vector2(us[col + 1], vs[row]), Color);
            }
        }
    }

    /// <summary>
    /// Stores a setting and asks for a rebuild only when it differs, so assigning the same value
    /// every frame costs nothing. FillAmount is clamped before it gets here: setting 1.5 on a full
    /// image changes nothing.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
