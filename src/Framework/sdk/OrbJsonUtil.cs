using System.Collections;
using System.Text.Json.Nodes;

namespace OrbSDK;

/// <summary>Entry points between JSON text and entities; the mapping itself is <see cref="JsonImplWithDom"/>.</summary>
public static class OrbJsonUtil
{
    public static void JsonStringToOrbEntity(string? json, OrbEntity entity) => entity.fromJson(json);

    /// <summary>
    /// The entity as compact JSON without absent values; <paramref name="outAttribute"/>,
    /// when given, is the key attribute type that names the keys first.
    /// </summary>
    public static string OrbEntityToJsonStringWithoutNull(OrbEntity entity, Type? outAttribute) =>
        JsonImplWithDom.JsonText(JsonImplWithDom.ToJsonObject(entity, false, outAttribute));

    /// <summary>
    /// A JSON array text as a list of T; a text that does not parse gives an
    /// empty list and elements that do not convert are left out. Entity
    /// elements are read from a string element's text or from an object element.
    /// </summary>
    public static List<T> parseList<T>(string? json)
    {
        var list = new List<T>();
        if (json == null || JsonImplWithDom.ParseArray(json) is not { } array) return list;
        var type = typeof(T);
        foreach (var element in array)
        {
            if (element == null) continue;
            if (JsonImplWithDom.IsEntityType(type))
            {
                var text = element is JsonObject ? "" : JsonImplWithDom.ValueText(element);
                list.Add((T)(object)JsonImplWithDom.NewEntity(type, text.Length > 0 ? text : JsonImplWithDom.JsonText(element)));
            }
            else if (JsonImplWithDom.TryConvertElement(element, type, out var value) && value is T item)
            {
                list.Add(item);
            }
        }
        return list;
    }

    /// <summary>The items' own text forms inserted verbatim (strings unquoted) into a JSON array; an absent list gives "[]".</summary>
    public static string listToString(IEnumerable? list)
    {
        if (list == null) return "[]";
        var texts = new List<string>();
        foreach (var item in list) texts.Add(OrbEntity.TextOf(item) ?? "null");
        return "[" + string.Join(",", texts) + "]";
    }
}
