namespace OrbSDK;

/// <summary>Base of the attributes that keep an entity property out of JSON reading, writing or both.</summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public abstract class BaseKeyIgnoreAttribute : Attribute;
