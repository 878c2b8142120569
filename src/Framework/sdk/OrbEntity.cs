using System.Collections;
using System.Globalization;

namespace OrbSDK;

/// <summary>
/// A flat JSON object as the platform SDK exchanges it: string values and
/// object values under case-insensitive keys, plus the typed public properties
/// of subclasses. Converts itself to and from JSON by reflection
/// (<see cref="JsonImplWithDom"/>), guided by the key attributes.
/// </summary>
public class OrbEntity
{
    protected readonly Dictionary<string, string?> _mapStr = new(StringComparer.OrdinalIgnoreCase);
    protected readonly Dictionary<string, object?> _mapObj = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Per-key types that replace a property's declared type when reading (if the declared type accepts them).</summary>
    protected readonly Dictionary<string, Type> _mapKeyType = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Entity-specific key attribute types consulted beside the standard ones.</summary>
    protected Type? _attrJsonKeyType;
    protected Type? _attrJsonKeyInType;
    protected Type? _attrJsonKeyOutType;

    public string? this[string key]
    {
        get => get(key);
        set => put(key, value);
    }

    /// <summary>Sets a string value (replacing); an absent key is ignored.</summary>
    public OrbEntity put(string? key, string? value)
    {
        if (key != null) _mapStr[key] = value;
        return this;
    }

    /// <summary>Adds an object value; an absent key is ignored; a key already present is a duplicate-key error.</summary>
    public OrbEntity putObj(string? key, object? value)
    {
        if (key != null) _mapObj.Add(key, value);
        return this;
    }

    public object? getObj(string key) => _mapObj.GetValueOrDefault(key);

    public Dictionary<string, string?> getDictionary() => _mapStr;

    public Dictionary<string, object?> getDictionaryObj() => _mapObj;

    /// <summary>
    /// The text under <paramref name="key"/>: the string map first, then a
    /// property of that name (exact, else ignoring case with a value), then the
    /// object map; none when nothing holds it.
    /// </summary>
    public string? get(string? key)
    {
        if (key == null) return null;
        if (_mapStr.TryGetValue(key, out var text)) return text;
        if (key.Length > 0)
        {
            var properties = JsonImplWithDom.PropertiesOf(GetType());
            foreach (var p in properties)
                if (p.Name == key) return TextOf(p.GetValue(this));
            foreach (var p in properties)
            {
                if (!string.Equals(p.Name, key, StringComparison.OrdinalIgnoreCase)) continue;
                var value = p.GetValue(this);
                if (value != null) return TextOf(value);
            }
        }
        return _mapObj.TryGetValue(key, out var obj) ? TextOf(obj) : null;
    }

    public T get<T>(string key, T defaultValue) => parseValue(get(key), defaultValue);

    public Type? getParseKeyType(string key) => _mapKeyType.GetValueOrDefault(key);

    public Type? getCustomAttributeJsonKey() => _attrJsonKeyType;

    public Type? getCustomAttributeJsonKeyIn() => _attrJsonKeyInType;

    public Type? getCustomAttributeJsonKeyOut() => _attrJsonKeyOutType;

    /// <summary>Reads a JSON object text into this entity; texts shorter than 2 characters or not an object do nothing.</summary>
    public virtual void fromJson(string? json)
    {
        if (json == null || json.Length < 2) return;
        if (JsonImplWithDom.ParseObject(json) is { } obj) JsonImplWithDom.ReadObject(this, obj);
    }

    /// <summary>The entity as compact JSON text, leaving absent values out.</summary>
    public virtual string toJson() => OrbJsonUtil.OrbEntityToJsonStringWithoutNull(this, null);

    public override string ToString() => toJson();

    public static implicit operator string?(OrbEntity? entity) => entity?.toJson();

    /// <summary>
    /// Converts a text to <typeparamref name="T"/>; an absent text, or one that
    /// does not parse as a number T, gives <paramref name="defaultValue"/>.
    /// </summary>
    public static T parseValue<T>(string? text, T defaultValue)
    {
        if (text == null) return defaultValue;
        var type = typeof(T);
        object? value = type switch
        {
            _ when type == typeof(string) => text,
            _ when type == typeof(int) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
            _ when type == typeof(long) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
            _ when type == typeof(float) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
            _ when type == typeof(double) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null,
            _ when type == typeof(bool) => text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1",
            _ when JsonImplWithDom.IsEntityType(type) => JsonImplWithDom.NewEntity(type, text),
            _ => null,
        };
        return value is T t ? t : defaultValue;
    }

    /// <summary>A JSON array text as a list of T; a text that does not parse gives an empty list.</summary>
    public static List<T> parseList<T>(string? json) => OrbJsonUtil.parseList<T>(json);

    /// <summary>The items' own text forms joined into a JSON array, unquoted; an absent list gives "[]".</summary>
    public static string listToString(IEnumerable? list) => OrbJsonUtil.listToString(list);

    /// <summary>The text form of a stored value: entities as JSON, lists as <see cref="listToString"/>, numbers invariant.</summary>
    internal static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        OrbEntity e => e.toJson(),
        IList list => listToString(list),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
