/*
 * Turns the JSON values of a template into typed .NET values and puts them into public members
 * found by reflection. TemplateLoader calls Fill for a component once the object tree and its
 * components exist, and calls Read directly for position, rotation and scale. Fill and Read call
 * each other: Fill picks the member and how to store it, Read converts by the member's declared
 * type, and nested settings objects lead back to Fill. The TemplateContext passed along carries
 * the JSON path, which must be right at each step because errors are built from it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Rendering;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Templates;

/// <summary>Reads template JSON values into members of components (and of the settings objects they hold).</summary>
internal static class TemplateValues
{
    /// <summary>
    /// Reflection results are kept per type, because a template may be instantiated many times. Two
    /// threads may build the map for one type at once, but both get the same content and a map is
    /// only read after it is built.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    /// <summary>
    /// Matched by exact type. Read sends these types to Asset, and IsSettings leaves them out so
    /// that Fill never writes members into an asset that others may share, such as one cached by
    /// FolderAssets.
    /// </summary>
    private static readonly HashSet<Type> AssetTypes =
        [typeof(Texture), typeof(Sprite), typeof(FontAsset), typeof(SpriteAtlas), typeof(ObjectTemplate), typeof(Shader), typeof(Material)];

    /// <summary>Sets the members named in <paramref name="values"/> on <paramref name="target"/>, in order.</summary>
    public static void Fill(object target, JsonObject values, TemplateContext context, params string[] skip)
    {
        // Kept so that each key's path is built from the same start: for "/components/0" the key
        // "Color" gives "/components/0/Color".
        var path = context.Path;
        var members = MembersOf(target.GetType());
        foreach (var (key, value) in values)
        {
            // Compared with exact case, unlike the member lookup below. Nested calls pass no names
            // to skip, so there a "type" key is an ordinary member.
            if (skip.Contains(key)) continue;
            context.Path = $"{path}/{key}";
            if (!members.TryGetValue(key, out var member))
                throw context.Error($"{target.GetType().Name} has no settable member \"{key}\".");
            var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            // The getter runs even if the value is about to be replaced, because the current value
            // decides which branch below applies.
            var current = member is PropertyInfo pi ? pi.GetValue(target) : ((FieldInfo)member).GetValue(target);
            // A property whose setter is not public counts as not writable, so a list behind a
            // private setter is refilled in place instead of being replaced.
            var writable = member is FieldInfo { IsInitOnly: false } || member is PropertyInfo { CanWrite: true } prop && prop.SetMethod!.IsPublic;
            try
            {
                // An existing settings object is changed in place, so members the template leaves
                // out keep their current values. When the current value is null, a writable member
                // goes through Read, which makes a new object first.
                if (value is JsonObject nested && current != null && IsSettings(type) && !IsSpecial(nested))
                    Fill(current, nested, context);
                else if (!writable && current is IList list && value is JsonArray items)
                    ReadInto(list, items, ElementType(type), context);
                else if (writable)
                    Set(target, member, Read(value, type, context));
                else
                    throw context.Error($"{target.GetType().Name}.{member.Name} cannot be set.");
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException or InvalidOperationException)
            {
                // Setters called by reflection have their exceptions wrapped. Unwrapping these two
                // kinds turns a rejected value into a template error with its path; errors from
                // nested reads are not wrapped and pass through with their deeper path.
                throw context.Error(e.InnerException.Message);
            }
        }
        // Read may have called Fill for a nested object that is then handed to a setter. Restoring
        // the path makes a refusal by that setter point at the member, not at the last nested key.
        // A throw skips this, but its message already holds the path.
        context.Path = path;
    }

    public static object? Read(JsonNode? node, Type type, TemplateContext context)
    {
        // Null is settled before any conversion, so the readers below can rely on a node. A null
        // result therefore only comes from a JSON null given to a reference type or a nullable
        // value type.
        if (node == null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return null;
            throw context.Error($"null is not a {type.Name}.");
        }
        if (Nullable.GetUnderlyingType(type) is { } inner) return Read(node, inner, context);
        if (type == typeof(string)) return Text(node, context);
        if (type == typeof(bool)) return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw context.Error("expected true or false.");
        if (type == typeof(int)) return (int)Number(node, context, whole: true);
        if (type == typeof(long)) return (long)Number(node, context, whole: true);
        // Out of range is clamped here, not refused: 300 becomes 255 and -4 becomes 0, while 1.5
        // is still an error.
        if (type == typeof(byte)) return (byte)Math.Clamp(Number(node, context, whole: true), 0, 255);
        if (type == typeof(float)) return (float)Number(node, context);
        if (type == typeof(double)) return Number(node, context);
        if (type.IsEnum) return Enum(node, type, context);
        if (type == typeof(Vector2)) { var f = Numbers(node, 2, context); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Numbers(node, 3, context); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Numbers(node, 4, context); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) return Rotation(node, context);
        if (type == typeof(Color)) return ColorOf(node, context);
        if (type == typeof(UI.Rect)) { var f = Numbers(node, 4, context); return new UI.Rect(f[0], f[1], f[2], f[3]); }
        if (type == typeof(RectangleF)) { var f = Numbers(node, 4, context); return new RectangleF(f[0], f[1], f[2], f[3]); }
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return Reference(node, type, context);
        if (AssetTypes.Contains(type)) return Asset(node, type, context);
        if (type.IsArray && node is JsonArray array)
        {
            var element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Count);
            for (var i = 0; i < array.Count; i++) result.SetValue(Read(array[i], element, At(context, i)), i);
            return result;
        }
        // Only List<T> itself is created. A member declared as IList<T> can be filled only when it
        // has no public setter and already holds a list, through the branch in Fill.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && node is JsonArray items)
        {
            var list = (IList)Activator.CreateInstance(type)!;
            ReadInto(list, items, type.GetGenericArguments()[0], context);
            return list;
        }
        if (IsSettings(type) && node is JsonObject obj)
        {
            // Starts from the constructor's defaults, so a list entry that leaves out a member
            // gets the default and nothing from the entry it replaces.
            var made = Activator.CreateInstance(type)!;
            Fill(made, obj, context);
            return made;
        }
        throw context.Error($"cannot read {node.ToJsonString()} as {type.Name}.");
    }

    private static void ReadInto(IList list, JsonArray items, Type element, TemplateContext context)
    {
        // The template's items replace those already in the list; they are not appended to
        // defaults set by the constructor.
        list.Clear();
        for (var i = 0; i < items.Count; i++) list.Add(Read(items[i], element, At(context, i)));
    }

    /// <summary>
    /// Each item gets its own context, so the caller's path stays as it was. Item 2 of
    /// "/components/0/Points" is reported as "/components/0/Points/2".
    /// </summary>
    private static TemplateContext At(TemplateContext context, int index) =>
        new(context.Template, context.Root, context.Assets) { Path = $"{context.Path}/{index}" };

    /// <summary>
    /// Goes by the member's declared type, not the list's runtime type: List&lt;float&gt; gives
    /// float, and a non-generic declaration gives object.
    /// </summary>
    private static Type ElementType(Type listType) =>
        listType.IsArray ? listType.GetElementType()! : listType.IsGenericType ? listType.GetGenericArguments()[0] : typeof(object);

    // Plain classes of settings (padding, colours, callbacks, entries) are filled member by member.
    private static bool IsSettings(Type type) =>
        type.IsClass && type != typeof(string) && !AssetTypes.Contains(type) && type != typeof(SceneObject) && type != typeof(Transform) &&
        !typeof(Component).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type) &&
        type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>
    /// Objects with these keys name or build a value, so Fill does not merge them into the current
    /// one.
    /// </summary>
    private static bool IsSpecial(JsonObject o) => o.ContainsKey("ref") || o.ContainsKey("asset") || o.ContainsKey("shader") || o.ContainsKey("passes");

    /// <summary>
    /// The reference text of an asset value: a plain text, or <c>{"asset": N}</c>
    /// with an optional <c>"bundle": B</c> (giving "B#N") and an optional
    /// <c>"sprite": S</c> (adding "#S").
    /// </summary>
    private static string AssetReference(JsonNode node, TemplateContext context)
    {
        // FolderAssets splits the result at the first "#", so asset "icons.atlas.json" with sprite
        // "ok" becomes "icons.atlas.json#ok" and finds that sprite in the atlas.
        if (node is not JsonObject o) return Text(node, context);
        var name = Text(o["asset"] ?? throw context.Error("an asset reference needs \"asset\"."), context);
        if (o["bundle"] is { } bundle) name = Text(bundle, context) + "#" + name;
        if (o["sprite"] is { } sprite) name += "#" + Text(sprite, context);
        return name;
    }

    private static void Set(object target, MemberInfo member, object? value)
    {
        // PropertyInfo.SetValue wraps what the setter throws in a TargetInvocationException, which
        // Fill relies on.
        if (member is PropertyInfo p) p.SetValue(target, value);
        else ((FieldInfo)member).SetValue(target, value);
    }

    private static Dictionary<string, MemberInfo> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        // The walk stops before Component, so members declared there cannot be set from a
        // template. TryAdd keeps the first entry, so within one class a property wins over a field
        // whose name differs only in case.
        var map = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        // Most derived first, so a member a subclass hides wins.
        for (var k = t; k != null && k != typeof(object) && k != typeof(Component); k = k.BaseType)
        {
            // Indexers need arguments, and a property without a getter would break Fill, which
            // reads the current value first.
            foreach (var p in k.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod != null) map.TryAdd(p.Name, p);
            foreach (var f in k.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                map.TryAdd(f.Name, f);
        }
        return map;
    });

    private static string Text(JsonNode node, TemplateContext context) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw context.Error($"expected a text, not {node.ToJsonString()}.");

    private static double Number(JsonNode node, TemplateContext context, bool whole = false)
    {
        if (node is not JsonValue v || !v.TryGetValue<double>(out var d)) throw context.Error($"expected a number, not {node.ToJsonString()}.");
        // The test is on the value, not the spelling: 3.0 passes and 3.5 does not.
        if (whole && d != Math.Floor(d)) throw context.Error($"expected a whole number, not {d}.");
        return d;
    }

    private static float[] Numbers(JsonNode node, int count, TemplateContext context)
    {
        if (node is not JsonArray a || a.Count != count) throw context.Error($"expected {count} numbers in an array, not {node.ToJsonString()}.");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = (float)Number(a[i] ?? throw context.Error("a number is null."), context);
        return values;
    }

    private static object Enum(JsonNode node, Type type, TemplateContext context)
    {
        // Enum.TryParse also takes several names, as in "A, B", so flags can be combined by name.
        // A number must be a defined value, so one standing for an unnamed combination is refused.
        if (node is JsonValue v && v.TryGetValue<string>(out var name) && System.Enum.TryParse(type, name, ignoreCase: true, out var named)) return named!;
        if (node is JsonValue n && n.TryGetValue<int>(out var number) && System.Enum.IsDefined(type, number)) return System.Enum.ToObject(type, number);
        throw context.Error($"{node.ToJsonString()} is not one of {string.Join(", ", System.Enum.GetNames(type))}.");
    }

    private static Quaternion Rotation(JsonNode node, TemplateContext context)
    {
        // Four numbers are taken as x, y, z, w without being normalised.
        if (node is JsonArray { Count: 4 })
        {
            var q = Numbers(node, 4, context);
            return new Quaternion(q[0], q[1], q[2], q[3]);
        }
        // Euler angles in degrees, applied z, then x, then y.
        var e = Numbers(node, 3, context);
        const float toRadians = MathF.PI / 180f;
        // The arguments are yaw (y), pitch (x) and roll (z), hence the order 1, 0, 2. [0, 90, 0]
        // gives a quarter turn about y, roughly (0, 0.707, 0, 0.707).
        return Quaternion.CreateFromYawPitchRoll(e[1] * toRadians, e[0] * toRadians, e[2] * toRadians);
    }

    private static Color ColorOf(JsonNode node, TemplateContext context)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var text))
            return Color.FromHex(text) ?? throw context.Error($"\"{text}\" is not a colour (#rrggbb or #rrggbbaa).");
        if (node is JsonArray { Count: 3 or 4 } a)
        {
            var c = Numbers(node, a.Count, context);
            // Checked before the casts to byte, which would silently drop a fraction. [1, 0.5, 0]
            // is refused, and [255, 128, 0] is accepted with alpha 255.
            if (c.Any(x => x < 0 || x > 255 || x != MathF.Floor(x))) throw context.Error("colour channels are whole numbers 0 to 255.");
            return new Color((byte)c[0], (byte)c[1], (byte)c[2], a.Count == 4 ? (byte)c[3] : (byte)255);
        }
        throw context.Error($"{node.ToJsonString()} is not a colour.");
    }

    private static object Reference(JsonNode node, Type type, TemplateContext context)
    {
        if (node is not JsonObject o || o["ref"] is not JsonValue r || !r.TryGetValue<string>(out var path))
            throw context.Error($"expected {{\"ref\": \"path\"}} for a {type.Name}.");
        // The root is null in the contexts TemplateLoader makes for position, rotation and scale.
        var root = context.Root ?? throw context.Error("references are not allowed here.");
        var trimmed = path.Trim('/');
        // Paths start at the template's root, not at the object holding the component. Outer
        // slashes are dropped, so "/" also means the root.
        var found = trimmed is "" or "." ? root.Transform : root.Transform.Find(trimmed);
        if (found == null) throw context.Error($"no object at \"{path}\" in the template.");
        if (type == typeof(SceneObject)) return found.SceneObject;
        if (type == typeof(Transform)) return found;
        return found.SceneObject.GetComponent(type)
               ?? throw context.Error($"the object at \"{path}\" has no {type.Name} (components are added in template order).");
    }

    private static object Asset(JsonNode node, Type type, TemplateContext context)
    {
        // A new material is made on each read, so components built this way do not share one.
        // "shader" is tested first and wins over "passes".
        if (type == typeof(Material) && node is JsonObject m && m["shader"] is { } shaderNode)
        {
            var material = new Material((Shader)Asset(shaderNode, typeof(Shader), context));
            if (m["color"] is { } color) material.Color = ColorOf(color, context);
            return material;
        }
        if (type == typeof(Material) && node is JsonObject p && p["passes"] is JsonArray passes)
        {
            // A full-screen effect's material: one shader per pass, in pass order.
            var shaders = passes.Select(x => (Shader)Asset(x ?? throw context.Error("a material pass is null."), typeof(Shader), context)).ToArray();
            // Must come before the next line, which names the material after its first shader.
            if (shaders.Length == 0) throw context.Error("a material's \"passes\" list is empty.");
            return Material.WithPasses(shaders[0].Name, shaders);
        }
        var name = AssetReference(node, context);
        // Built-in shaders come before the asset source, so they win over an asset of the same
        // name and work when no source was given.
        if (type == typeof(Shader) && Shader.Find(name) is { } builtIn) return builtIn;
        var assets = context.Assets ?? throw context.Error($"the {type.Name} \"{name}\" needs an asset source, and none was given.");
        return assets.Find(name, type) ?? throw context.Error($"no {type.Name} named \"{name}\".");
    }
}
