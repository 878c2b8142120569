namespace Engine.Rendering;

public sealed partial class Material
{
    private Shader[]? _passes;
    private Dictionary<string, RenderTarget>? _imageSlots;

    /// <summary>A material of several passes (a full-screen effect's steps); pass 0 is also its <see cref="Shader"/>.</summary>
    public static Material WithPasses(string name, params Shader[] passes)
    {
        if (passes.Length == 0) throw new ArgumentException("A material needs at least one pass.", nameof(passes));
        return new Material(passes[0], name) { _passes = passes };
    }

    /// <summary>How many passes image copies can go through (1 for a plain material).</summary>
    public int PassCount => _passes?.Length ?? 1;

    /// <summary>The program of one pass; null for the default drawing or a pass the material does not have.</summary>
    public Shader? PassShader(int pass) => _passes == null ? (pass == 0 ? Shader : null) : pass >= 0 && pass < _passes.Length ? _passes[pass] : null;

    /// <summary>Binds an image to a named sampler of the material's shaders (null unbinds it).</summary>
    public void SetTexture(string name, RenderTarget? image)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (image == null) _imageSlots?.Remove(name);
        else (_imageSlots ??= new(StringComparer.Ordinal))[name] = image;
    }

    /// <summary>The image bound to a named sampler, or null.</summary>
    public RenderTarget? GetTexture(string name) => _imageSlots?.GetValueOrDefault(name);

    /// <summary>Every named image binding.</summary>
    public IReadOnlyDictionary<string, RenderTarget> ImageSlots =>
        _imageSlots ?? (IReadOnlyDictionary<string, RenderTarget>)EmptySlots;

    private static readonly Dictionary<string, RenderTarget> EmptySlots = new();

    private void CopyPassesFrom(Material other)
    {
        _passes = other._passes;
        _imageSlots = other._imageSlots == null ? null : new(other._imageSlots, StringComparer.Ordinal);
    }
}
