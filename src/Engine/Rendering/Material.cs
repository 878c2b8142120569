using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How something is drawn: a shader (none or the default one: plain textured
/// drawing), a tint, and for meshes a main texture with its offset and scale
/// and a render queue. Drawing batches by material identity, so share one
/// material among many elements (as the gray material is shared).
/// </summary>
public sealed partial class Material
{
    /// <summary>The queue of opaque geometry; renderers draw by ascending queue.</summary>
    public const int DefaultRenderQueue = 2000;

    public Material(Shader? shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader?.Name ?? "Material";
    }

    /// <summary>A copy with the same shader, tint, texture settings, queue, passes and named images.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        Color = other.Color;
        RenderQueue = other.RenderQueue;
        MainTexture = other.MainTexture;
        MainTextureOffset = other.MainTextureOffset;
        MainTextureScale = other.MainTextureScale;
        CopyPassesFrom(other);
    }

    public string Name { get; set; }

    /// <summary>May be set to none; the material then draws like the default.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Multiplies everything drawn with this material.</summary>
    public Color Color { get; set; } = Color.White;

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The texture meshes drawn with this material sample (none: plain colour).</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Added to mesh texture coordinates after scaling.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>True when drawing with it is the same as drawing with no material.</summary>
    public bool IsPlain => (Shader == null || Shader.IsDefault) && Color == Color.White;

    public override string ToString() => Name;
}
