namespace Engine.Rendering;

/// <summary>
/// How something is drawn: a shader (none or the default one: plain textured
/// drawing) and a tint. Drawing batches by material identity, so share one
/// material among many elements (as the gray material is shared).
/// </summary>
public sealed partial class Material
{
    public Material(Shader? shader, string name = "")
    {
        Shader = shader;
        Name = name.Length > 0 ? name : shader?.Name ?? "Material";
    }

    public string Name { get; set; }

    /// <summary>May be set to none; the material then draws like the default.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Multiplies everything drawn with this material.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when drawing with it is the same as drawing with no material.</summary>
    public bool IsPlain => (Shader == null || Shader.IsDefault) && Color == Color.White;

    public override string ToString() => Name;
}
