using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbSDK;

/// <summary>
/// The mapping between entities and the System.Text.Json document tree:
/// reading an object into an entity's properties and maps, writing an entity
/// back, and converting single nodes. Split by concern into
/// JsonImplWithDom.Read, .Write and .Convert.
/// </summary>
public static partial class JsonImplWithDom
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Properties = new();

    // Compact output that keeps non-ASCII text readable; the SDK channel is not HTML.
    internal static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The public instance properties of an entity type in declaration order, without indexers.</summary>
    public static PropertyInfo[] PropertiesOf(Type type) =>
        Properties.GetOrAdd(type, static t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.Name != "Item" && p.GetIndexParameters().Length == 0)
            .ToArray());

    /// <summary>A concrete entity type that can be created without arguments.</summary>
    public static bool IsEntityType(Type type) =>
        typeof(OrbEntity).IsAssignableFrom(type) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>A new entity of that type read from <paramref name="json"/>.</summary>
    public static OrbEntity NewEntity(Type type, string? json)
    {
        var entity = (OrbEntity)Activator.CreateInstance(type)!;
        entity.fromJson(json);
        return entity;
    }

    /// <summary>The text as a JSON object, or none when it is not valid JSON or not an object.</summary>
    public static JsonObject? ParseObject(string json) => Parse(json) as JsonObject;

    /// <summary>The text as a JSON array, or none when it is not valid JSON or not an array.</summary>
    public static JsonArray? ParseArray(string json) => Parse(json) as JsonArray;

    private static JsonNode? Parse(string json)
    {
        try
        {
            var node = JsonNode.Parse(json);
            // The tree builds its key tables lazily; build them here so a duplicate key counts as bad input.
            if (node is JsonObject obj) foreach (var _ in obj) { }
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Compact JSON text of a node.</summary>
    internal static string JsonText(JsonNode node) => node.ToJsonString(Compact);
}
