namespace Engine.Assets;

/// <summary>An object template as stored in a bundle: a tree of objects with their components, as JSON text.</summary>
public sealed class TemplateAsset(string name, string json) : IReleasable
{
    public string Name { get; } = name;

    public string Json { get; } = json;

    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
