namespace OrbSDK;

/// <summary>Written under every alias of <see cref="BaseKeyAttribute.Key"/>; has no say in reading.</summary>
public sealed class JsonKeyOutAttribute(string key) : BaseKeyAttribute(key);
