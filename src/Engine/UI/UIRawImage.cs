using Engine.Rendering;

namespace Engine.UI;

/// <summary>A whole texture (or a part of it, <see cref="UvRect"/>) drawn in the rectangle, without a sprite.</summary>
public sealed class UIRawImage : UIGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Part of the texture shown, as fractions, origin top left.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    /// <summary>Gives the rectangle the texture's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (_texture == null) return;
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        var r = Rect.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        mesh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color);
    }
}
