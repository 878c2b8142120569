namespace Framework.Resources;

/// <summary>
/// The completion of a load or fetch: the loaded object (an asset, a whole
/// bundle, or null on failure) and the path as the caller gave it. Called exactly once.
/// </summary>
public delegate void LoadAssetFinish(object? obj, string path);
