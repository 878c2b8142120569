namespace Engine.Rendering;

/// <summary>
/// A GLSL program (version 330) known by name. A shader without sources is
/// the backend's default. Sources use the backend's attribute names
/// (vertexPosition, vertexTexCoord, vertexColor; uniforms mvp, texture0,
/// colDiffuse) so a fragment-only shader can keep the default vertex stage.
/// Built-in shaders are found with <see cref="Find"/>; shaders from bundles are
/// made with <see cref="FromSource"/>.
/// </summary>
public sealed class Shader
{
    private Shader(string name, string? vertexSource, string? fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }

    /// <summary>Vertex stage; null keeps the backend's default.</summary>
    public string? VertexSource { get; }

    /// <summary>Fragment stage; null keeps the backend's default.</summary>
    public string? FragmentSource { get; }

    /// <summary>True for the backend's own default program.</summary>
    public bool IsDefault => VertexSource == null && FragmentSource == null;

    /// <summary>Set by the backend that compiled it.</summary>
    public object? BackendHandle { get; set; }

    public static Shader FromSource(string name, string? vertexSource, string? fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return new Shader(name, vertexSource, fragmentSource);
    }

    /// <summary>
    /// A built-in shader by name ("UI/Default", "UI/Gray", "UI/DefaultUnderLine", and the bloom's
    /// passes "PostEffect/BloomBright", "PostEffect/BloomBlur", "PostEffect/BloomCombine"), or null.
    /// </summary>
    public static Shader? Find(string name) => BuiltInShaders.Find(name);

    public override string ToString() => Name;
}
