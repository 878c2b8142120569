using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Makes scene objects from an <see cref="ObjectTemplate"/> ("position" of an
/// object with UI components is its rectangle's anchored position): the whole tree is
/// built inactive, every component is added, then their members are set
/// (references to objects and components of the tree resolve because all of
/// them exist by then), and
/// only then is the root activated, so components are created with their
/// members in place. A fault in the template stops the load with the file and
/// the JSON path of the fault, and nothing is left in the world.
/// </summary>
public static class TemplateLoader
{
    /// <summary>
    /// Builds the template under <paramref name="parent"/> (or as a root). With
    /// <paramref name="active"/> the root's own active flag is overridden.
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, IAssetSource? assets = null, bool? active = null)
    {
        var built = new List<(SceneObject Object, JsonObject Node, string Path)>();
        var root = Build(template.Root, null, "", built, template);
        var rootActive = active ?? ReadActive(template, template.Root, "");
        try
        {
            if (parent != null) root.Transform.SetParent(parent, false);
            var context = new TemplateContext(template, root, assets);
            var added = new List<(Component Component, JsonObject Values, string Path)>();
            foreach (var (o, node, path) in built)
            {
                AddComponents(o, node, path, context, added);
                PlaceOnRect(o, node);
            }
            foreach (var (component, values, path) in added)
            {
                context.Path = path;
                TemplateValues.Fill(component, values, context, "type", "fields");
            }
        }
        catch
        {
            SceneObject.Destroy(root);
            throw;
        }
        root.SetActive(rootActive);
        return root;
    }

    private static SceneObject Build(JsonObject node, Transform? parent, string path, List<(SceneObject, JsonObject, string)> built, ObjectTemplate template)
    {
        var o = new SceneObject(node["name"]!.GetValue<string>());
        // Everything stays inactive until the whole tree is ready.
        if (parent == null) o.SetActive(false);
        else
        {
            o.Transform.SetParent(parent, false);
            o.SetActive(ReadActive(template, node, path));
        }
        try
        {
            if (node["layer"] is { } layer) o.Layer = ReadLayer(template, layer, path);
            var t = o.Transform;
            if (node["position"] is { } p) t.LocalPosition = (Vector3)TemplateValues.Read(p, typeof(Vector3), Plain(template, path))!;
            if (node["rotation"] is { } r) t.LocalRotation = (Quaternion)TemplateValues.Read(r, typeof(Quaternion), Plain(template, path))!;
            if (node["scale"] is { } s) t.LocalScale = (Vector3)TemplateValues.Read(s, typeof(Vector3), Plain(template, path))!;
            built.Add((o, node, path));
            if (node["children"] is JsonArray children)
                for (var i = 0; i < children.Count; i++)
                    Build((JsonObject)children[i]!, t, $"{path}/children/{i}", built, template);
        }
        catch when (parent == null)
        {
            SceneObject.Destroy(o);
            throw;
        }
        return o;
    }

    private static TemplateContext Plain(ObjectTemplate template, string path) => new(template, null, null) { Path = path };

    private static bool ReadActive(ObjectTemplate template, JsonObject node, string path)
    {
        if (node["active"] is not { } a) return true;
        return a is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw ObjectTemplate.Error(template.Source, path, "\"active\" must be true or false.");
    }

    private static int ReadLayer(ObjectTemplate template, JsonNode node, string path)
    {
        if (node is JsonValue v && v.TryGetValue<int>(out var n) && n is >= 0 and < Layers.Count) return n;
        if (node is JsonValue t && t.TryGetValue<string>(out var name) && Layers.NameToLayer(name) is var layer and >= 0) return layer;
        throw ObjectTemplate.Error(template.Source, path, $"\"layer\" {node.ToJsonString()} is no layer.");
    }

    private static void AddComponents(SceneObject o, JsonObject node, string path, TemplateContext context, List<(Component, JsonObject, string)> added)
    {
        if (node["components"] is not JsonArray components) return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = (JsonObject)components[i]!;
            var at = $"{path}/components/{i}";
            var typeName = c["type"]!.GetValue<string>();
            var type = ComponentTypes.Find(typeName)
                       ?? throw ObjectTemplate.Error(context.Template.Source, at, $"no component type is (unambiguously) named \"{typeName}\".");
            // A rectangle may have been added already by a graphic that needs one.
            var component = o.GetComponent(type) is { } existing && existing.GetType() == type && IsSingle(type)
                ? existing
                : o.AddComponent(type);
            added.Add((component, c, at));
            // Members may also be grouped under "fields".
            if (c["fields"] is JsonObject fields) added.Add((component, fields, at + "/fields"));
            else if (c["fields"] != null) throw ObjectTemplate.Error(context.Template.Source, at, "\"fields\" must be an object.");
        }
    }

    private static bool IsSingle(Type type) => type == typeof(UI.UIRect);

    // A UI object's place is its rectangle's anchored position: "position" goes there (z stays on the transform).
    private static void PlaceOnRect(SceneObject o, JsonObject node)
    {
        if (node["position"] == null) return;
        var isUI = false;
        foreach (var c in o.Components)
            if (c.GetType().Namespace?.StartsWith("Engine.UI", StringComparison.Ordinal) == true) isUI = true;
        if (!isUI) return;
        var p = o.Transform.LocalPosition;
        o.GetOrAddComponent<UI.UIRect>().AnchoredPosition = new Vector2(p.X, p.Y);
    }
}
