using Engine.Core;

namespace Engine.Templates;

/// <summary>What value reading needs while a template is made: its root for references, the asset source, and where it is for errors.</summary>
internal sealed class TemplateContext(ObjectTemplate template, SceneObject? root, IAssetSource? assets)
{
    public ObjectTemplate Template { get; } = template;
    public SceneObject? Root { get; } = root;
    public IAssetSource? Assets { get; } = assets;
    public string Path { get; set; } = "";

    public InvalidDataException Error(string message) => ObjectTemplate.Error(Template.Source, Path, message);
}
