namespace OrbSDK;

/// <summary>
/// Base of the key attributes that name the JSON key of an entity property.
/// <see cref="Key"/> may list several aliases separated by "|".
/// </summary>
[AttributeUsage(AttributeTargets.Property, Inherited = true)]
public abstract class BaseKeyAttribute(string key) : Attribute
{
    /// <summary>Upper bound on the aliases taken from one key, so a runaway key cannot blow up matching.</summary>
    public const int MAX_ALIASES = 100;

    public string Key { get; } = key;

    /// <summary>The non-empty aliases of <see cref="Key"/>, in order, at most <see cref="MAX_ALIASES"/>.</summary>
    public IReadOnlyList<string> Aliases()
    {
        var parts = Key.Split('|', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length <= MAX_ALIASES ? parts : parts[..MAX_ALIASES];
    }
}
