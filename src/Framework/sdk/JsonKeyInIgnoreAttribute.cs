namespace OrbSDK;

/// <summary>The property never receives a value from JSON.</summary>
public sealed class JsonKeyInIgnoreAttribute : BaseKeyIgnoreAttribute;
