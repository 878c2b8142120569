using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Templates;

/// <summary>
/// A tree of scene objects authored as JSON, to be made into real objects by
/// <see cref="TemplateLoader"/> as often as needed. Each object is
/// <c>{"name": "...", "layer": "UI", "active": true, "position": [x, y, z],
/// "rotation": [x, y, z] (degrees), "scale": [x, y, z], "components": [{"type":
/// "UIImage", "Color": "#ff0000", ...}], "children": [...]}</c>; everything but the
/// name may be left out. Component members are named as in code (any case);
/// values are numbers, texts, true/false, arrays for vectors, "#rrggbb[aa]" for
/// colours, enum names, <c>{"ref": "child/path"}</c> for objects and components of
/// the same template ("" is the root), <c>{"asset": "name"}</c> (or a plain text)
/// for assets, with an optional <c>"bundle"</c> and <c>"sprite"</c> (the asset
/// source reads "bundle#name#sprite"), <c>{"shader": "UI/Gray"}</c> for a new
/// material, and objects for nested settings. Members may also be grouped
/// under a component's <c>"fields"</c>.
/// </summary>
public sealed class ObjectTemplate
{
    private ObjectTemplate(JsonObject root, string source)
    {
        Root = root;
        Source = source;
        Name = root["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : throw Error(source, "", "the root object has no \"name\".");
        Check(root, "");
    }

    public string Name { get; }

    /// <summary>Where the template came from, for error messages.</summary>
    public string Source { get; }

    internal JsonObject Root { get; }

    public static ObjectTemplate Parse(string json, string source = "template")
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        return node is JsonObject root ? new ObjectTemplate(root, source) : throw Error(source, "", "a template must be one JSON object.");
    }

    public static ObjectTemplate Load(string path) => Parse(File.ReadAllText(path), path);

    internal static InvalidDataException Error(string source, string path, string message) =>
        new($"{source}: {(path.Length == 0 ? "/" : path)}: {message}");

    // The shape is checked once, so a broken file fails when it is read rather than half-way through making objects.
    private void Check(JsonObject o, string path)
    {
        foreach (var (key, value) in o)
        {
            switch (key)
            {
                case "name":
                    if (value is not JsonValue name || !name.TryGetValue<string>(out _)) throw Error(Source, path, "\"name\" must be a text.");
                    break;
                case "layer" or "active" or "position" or "rotation" or "scale":
                    break;
                case "components":
                    if (value is not JsonArray components) throw Error(Source, path, "\"components\" must be an array.");
                    for (var i = 0; i < components.Count; i++)
                        if (components[i] is not JsonObject c || c["type"] is not JsonValue t || !t.TryGetValue<string>(out _))
                            throw Error(Source, $"{path}/components/{i}", "a component must be an object with a \"type\".");
                    break;
                case "children":
                    if (value is not JsonArray children) throw Error(Source, path, "\"children\" must be an array.");
                    for (var i = 0; i < children.Count; i++)
                    {
                        if (children[i] is not JsonObject child || child["name"] == null)
                            throw Error(Source, $"{path}/children/{i}", "a child must be an object with a \"name\".");
                        Check(child, $"{path}/children/{i}");
                    }
                    break;
                default:
                    throw Error(Source, path, $"unknown key \"{key}\".");
            }
        }
    }

    public override string ToString() => $"{Name} ({Source})";
}
