namespace OrbSDK;

/// <summary>Read from any alias of <see cref="BaseKeyAttribute.Key"/>; has no say in writing.</summary>
public sealed class JsonKeyInAttribute(string key) : BaseKeyAttribute(key);
