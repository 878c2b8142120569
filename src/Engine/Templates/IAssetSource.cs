namespace Engine.Templates;

/// <summary>
/// Where templates find the assets they name (textures, sprites, fonts,
/// atlases, materials, other templates): a content folder while developing,
/// bundles in the game. Answers null when it has nothing of that kind by that name.
/// </summary>
public interface IAssetSource
{
    object? Find(string reference, Type wanted);
}
