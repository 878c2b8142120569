namespace OrbSDK;

/// <summary>The property is never written to JSON.</summary>
public sealed class JsonKeyOutIgnoreAttribute : BaseKeyIgnoreAttribute;
