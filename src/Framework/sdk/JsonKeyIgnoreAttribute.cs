namespace OrbSDK;

/// <summary>The property is neither read from nor written to JSON.</summary>
public sealed class JsonKeyIgnoreAttribute : BaseKeyIgnoreAttribute;
