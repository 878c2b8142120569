using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace OrbSDK;

public static partial class JsonImplWithDom
{
    // Keys differing only in case are one key to the SDK, so a later write replaces an earlier one in place.
    private static readonly JsonNodeOptions KeysIgnoringCase = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// The entity as a JSON object: its properties, then its string map, then
    /// its object map (map entries replace properties of the same key).
    /// <paramref name="outAttribute"/>, when given, is the key attribute type
    /// that names the keys first.
    /// </summary>
    public static JsonObject ToJsonObject(OrbEntity entity, bool withNull, Type? outAttribute)
    {
        var obj = new JsonObject(KeysIgnoringCase);
        foreach (var property in PropertiesOf(entity.GetType()))
        {
            if (property.IsDefined(typeof(JsonKeyIgnoreAttribute), true) || property.IsDefined(typeof(JsonKeyOutIgnoreAttribute), true)) continue;
            if (!TryWriteValue(property.GetValue(entity), withNull, outAttribute, "", out var node)) continue;
            var first = true;
            foreach (var key in KeysOnWrite(entity, property, outAttribute))
            {
                obj[key] = first ? node : node?.DeepClone();
                first = false;
            }
        }
        foreach (var (key, value) in entity.getDictionary())
            if (value != null) obj[key] = value;
            else if (withNull) obj[key] = null;
        foreach (var (key, value) in entity.getDictionaryObj())
        {
            if (value == null)
            {
                if (withNull) obj[key] = null;
            }
            else if (TryWriteValue(value, withNull, outAttribute, "\n", out var node))
            {
                obj[key] = node;
            }
        }
        return obj;
    }

    // First applicable rule wins: the caller's attribute, the entity's out and key hooks, then the standard attributes, then the name.
    private static IReadOnlyList<string> KeysOnWrite(OrbEntity entity, PropertyInfo property, Type? outAttribute)
    {
        if (AliasesOf(property, outAttribute) is { Count: > 0 } callers) return callers;
        if (AliasesOf(property, entity.getCustomAttributeJsonKeyOut()) is { Count: > 0 } outs) return outs;
        if (AliasesOf(property, entity.getCustomAttributeJsonKey()) is { Count: > 0 } keys) return [keys[0]];
        if (AliasesOf(property, typeof(JsonKeyOutAttribute)) is { Count: > 0 } standardOuts) return standardOuts;
        if (AliasesOf(property, typeof(JsonKeyAttribute)) is { Count: > 0 } standardKeys) return [standardKeys[0]];
        return [property.Name];
    }

    private static IReadOnlyList<string>? AliasesOf(PropertyInfo property, Type? attributeType) =>
        attributeType != null && property.GetCustomAttribute(attributeType, true) is BaseKeyAttribute attribute ? attribute.Aliases() : null;

    /// <summary>
    /// The JSON form of a value. False when nothing is written: an absent value
    /// without <paramref name="withNull"/>, or an unsupported type (logged
    /// after <paramref name="logPrefix"/>).
    /// </summary>
    private static bool TryWriteValue(object? value, bool withNull, Type? outAttribute, string logPrefix, out JsonNode? node)
    {
        node = null;
        switch (value)
        {
            case null:
                return withNull;
            case string s: node = JsonValue.Create(s); return true;
            case int i: node = JsonValue.Create(i); return true;
            case long l: node = JsonValue.Create(l); return true;
            case bool b: node = JsonValue.Create(b); return true;
            case double d when double.IsFinite(d): node = JsonValue.Create(d); return true;
            case float f when float.IsFinite(f): node = JsonValue.Create(f); return true;
            case Enum e: node = JsonValue.Create(Convert.ToInt64(e)); return true;
            case OrbEntity entity: node = ToJsonObject(entity, withNull, outAttribute); return true;
            case IList list when IsGenericList(value.GetType()):
                var array = new JsonArray();
                foreach (var item in list)
                    if (item != null && TryWriteValue(item, withNull, outAttribute, "", out var element)) array.Add(element);
                node = array;
                return true;
            default:
                // Also non-finite numbers, which JSON cannot carry.
                EngineConsole.Log(logPrefix + "OrbJson not surpport type: " + value.GetType().FullName);
                return false;
        }
    }
}
