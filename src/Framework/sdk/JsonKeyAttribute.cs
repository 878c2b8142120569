namespace OrbSDK;

/// <summary>Read from any alias of <see cref="BaseKeyAttribute.Key"/>; written under the first.</summary>
public sealed class JsonKeyAttribute(string key) : BaseKeyAttribute(key);
