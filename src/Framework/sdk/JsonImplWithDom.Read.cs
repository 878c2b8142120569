/*
 * Fills an entity from a JSON object, one key at a time. ReadObject offers a key to the entity's
 * properties through ReadIntoProperty, which matches names, converts the node with TryConvert and
 * calls the setter. A key that no property takes goes to StoreInMaps, which keeps scalars as text
 * and objects and lists as typed values. The entity steers this through its own hooks, which can
 * add key attributes and choose a narrower type for a key.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace OrbSDK;

public static partial class JsonImplWithDom
{
    /// <summary>
    /// Reads every key of <paramref name="obj"/> in document order: the first
    /// matching property takes it, anything else goes to the entity's maps.
    /// Conversion and assignment errors are logged and the key is skipped;
    /// a second object value under one key is a duplicate-key error.
    /// </summary>
    public static void ReadObject(OrbEntity entity, JsonObject obj)
    {
        var properties = PropertiesOf(entity.GetType());
        foreach (var (key, node) in obj)
        {
            // A JSON null leaves no trace: the property keeps its current value and the maps get
            // no entry.
            if (node == null) continue;
            if (!ReadIntoProperty(entity, properties, key, node)) StoreInMaps(entity, key, node);
        }
    }

    // True when a property took the key (or the key was rejected after a failed assignment).
    private static bool ReadIntoProperty(OrbEntity entity, PropertyInfo[] properties, string key, JsonNode node)
    {
        foreach (var property in properties)
        {
            if (IsIgnoredOnRead(property) || !MatchesOnRead(entity, property, key)) continue;
            // A type registered for the key replaces the declared one only if the property can
            // hold it; otherwise SetValue would throw.
            var target = entity.getParseKeyType(key) is { } registered && property.PropertyType.IsAssignableFrom(registered)
                ? registered
                : property.PropertyType;
            try
            {
                // Text counts as a number here: for an int property 3.0 and "3" both give 3, while
                // 2.5 throws and ends in the catch below.
                if (!TryConvert(node, target, out var value))
                {
                    EngineConsole.Log("OrbJson not surpport type: " + target.FullName);
                    // An unsupported type does not use up the key, so a later matching property or
                    // the maps can still take it.
                    continue;
                }
                // NotSet means a list property met a node that is not an array; the property stays
                // as it was, yet the key counts as taken.
                if (value != NotSet) property.SetValue(entity, value);
            }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by a setter, so the inner one carries the
                // useful message.
                var error = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                EngineConsole.Log("OrbJson SetValue(" + entity.toJson() + ", " + JsonText(node) + ") err: " + error.Message);
            }
            return true;
        }
        return false;
    }

    private static bool IsIgnoredOnRead(PropertyInfo property) =>
        property.IsDefined(typeof(JsonKeyIgnoreAttribute), true) || property.IsDefined(typeof(JsonKeyInIgnoreAttribute), true);

    private static bool MatchesOnRead(OrbEntity entity, PropertyInfo property, string key)
    {
        var aliases = new List<string>();
        AddAliases(aliases, property, typeof(JsonKeyAttribute));
        AddAliases(aliases, property, typeof(JsonKeyInAttribute));
        AddAliases(aliases, property, entity.getCustomAttributeJsonKey());
        AddAliases(aliases, property, entity.getCustomAttributeJsonKeyIn());
        foreach (var alias in aliases)
            if (string.Equals(alias, key, StringComparison.OrdinalIgnoreCase)) return true;
        // The property's own name matches even when aliases are declared.
        return string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase);
    }

    private static void AddAliases(List<string> aliases, PropertyInfo property, Type? attributeType)
    {
        // The cap covers all four attribute sources together, so earlier sources win the room.
        if (attributeType == null || aliases.Count >= BaseKeyAttribute.MAX_ALIASES) return;
        if (property.GetCustomAttribute(attributeType, true) is not BaseKeyAttribute attribute) return;
        foreach (var alias in attribute.Aliases())
        {
            if (aliases.Count >= BaseKeyAttribute.MAX_ALIASES) return;
            aliases.Add(alias);
        }
    }

    private static void StoreInMaps(OrbEntity entity, string key, JsonNode node)
    {
        switch (node)
        {
            case JsonObject:
                entity.putObj(key, new OrbParam(JsonText(node)));
                break;
            // Nothing is stored for an empty array, and ListOfFirstKind can rely on a first
            // element.
            case JsonArray { Count: 0 }:
                break;
            case JsonArray array:
                entity.putObj(key, ListOfFirstKind(array));
                break;
            default:
                entity.put(key, ValueText(node));
                break;
        }
    }

    // The first element decides the list's element type; elements that do not fit it are left out.
    private static object? ListOfFirstKind(JsonArray array)
    {
        var first = array[0];
        switch (first?.GetValueKind())
        {
            case JsonValueKind.String:
                return Elements(array, static n => n.GetValueKind() == JsonValueKind.String, ValueText);
            // The first number's text picks the type: [1.5, 2] becomes doubles 1.5 and 2, but [1,
            // 2.5] becomes ints 1 and 2.
            case JsonValueKind.Number when JsonText(first).Contains('.'):
                return Elements(array, IsNumber, static n => NumberOf(n));
            case JsonValueKind.Number:
                return Elements(array, IsNumber, static n => (int)NumberOf(n));
            case JsonValueKind.True or JsonValueKind.False:
                return Elements(array, static n => n.GetValueKind() is JsonValueKind.True or JsonValueKind.False, static n => n.GetValue<bool>());
            case JsonValueKind.Object:
                return Elements(array, static n => n is JsonObject, static n => new OrbParam(JsonText(n)));
            default:
                // A leading null or nested array gives no element type, so the key is stored with
                // a null value.
                return null;
        }
    }

    private static bool IsNumber(JsonNode node) => node.GetValueKind() == JsonValueKind.Number;

    private static List<T> Elements<T>(JsonArray array, Func<JsonNode, bool> fits, Func<JsonNode, T> value)
    {
        var list = new List<T>(array.Count);
        foreach (var element in array)
            if (element != null && fits(element)) list.Add(value(element));
        return list;
    }
}
