/*
 * Maps shader names to ready Shader objects that are built together when the class is initialised.
 * Some fragment sources are string constants here, and the bloom ones are read from resources
 * embedded in the assembly. Callers use only Find, which hands out the same shared instance for a
 * name on each call.
 */
namespace Engine.Rendering;

/// <summary>The shaders every build has, by name.</summary>
internal static class BuiltInShaders
{
    // Grey by perceived brightness; alpha is kept so greyed pictures keep their outline.
    private const string GrayFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    // Text bars (underlines) carry a negative texture coordinate and are drawn in plain vertex colour.
    private const string UnderLineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = fragTexCoord.x < 0.0 ? vec4(1.0) : texture(texture0, fragTexCoord);
            finalColor = t * fragColor * colDiffuse;
        }
        """;

    /// <summary>
    /// Names match by exact case. Each name is written twice, as key and as the shader's own name,
    /// so change both together. Embedded runs during this initialiser, so one missing resource
    /// makes the whole class unusable, not just that shader.
    /// </summary>
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal)
    {
        ["UI/Default"] = Shader.FromSource("UI/Default", null, null),
        ["UI/Gray"] = Shader.FromSource("UI/Gray", null, GrayFragment),
        ["UI/DefaultUnderLine"] = Shader.FromSource("UI/DefaultUnderLine", null, UnderLineFragment),
        ["PostEffect/BloomBright"] = Shader.FromSource("PostEffect/BloomBright", null, Embedded("bloom-bright.fs")),
        ["PostEffect/BloomBlur"] = Shader.FromSource("PostEffect/BloomBlur", null, Embedded("bloom-blur.fs")),
        ["PostEffect/BloomCombine"] = Shader.FromSource("PostEffect/BloomCombine", null, Embedded("bloom-combine.fs")),
    };

    /// <summary>
    /// The resource name must match exactly, for example "Shaders/bloom-blur.fs", because the
    /// lookup returns null for an unknown name and that becomes the exception.
    /// </summary>
    private static string Embedded(string file)
    {
        using var stream = typeof(BuiltInShaders).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new InvalidOperationException($"The engine was built without its shader {file}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// An unknown name gives null, so the caller must handle it.
    /// </summary>
    public static Shader? Find(string name) => ByName.GetValueOrDefault(name);
}
