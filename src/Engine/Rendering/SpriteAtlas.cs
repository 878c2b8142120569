using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// Sprites cut from one texture, by name. Authored as JSON beside the picture:
/// <c>{"texture": "common.png", "sprites": [{"name": "btn", "rect": [x, y, w, h],
/// "border": [left, bottom, right, top], "pivot": [0.5, 0.5]}]}</c> with the
/// rectangle in pixels from the top left; border and pivot may be left out.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = new();

    public SpriteAtlas(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Adds a sprite; one of the same name replaces the earlier one.</summary>
    public Sprite Add(Sprite sprite)
    {
        if (sprite.Texture != Texture) throw new ArgumentException("The sprite is cut from another texture.", nameof(sprite));
        if (_byName.TryGetValue(sprite.Name, out var old)) _sprites.Remove(old);
        _byName[sprite.Name] = sprite;
        _sprites.Add(sprite);
        return sprite;
    }

    public Sprite? Get(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The texture file named by an atlas description (relative to the description).</summary>
    public static string TextureNameOf(string json, string source = "atlas") =>
        ParseRoot(json, source)["texture"]?.GetValue<string>() ?? throw new InvalidDataException($"{source}: the atlas names no texture.");

    /// <summary>Reads an atlas description for a texture already loaded.</summary>
    public static SpriteAtlas Parse(string name, string json, Texture texture, string source = "atlas")
    {
        var root = ParseRoot(json, source);
        var atlas = new SpriteAtlas(name, texture);
        if (root["sprites"] is not JsonArray sprites) throw new InvalidDataException($"{source}: \"sprites\" must be an array.");
        foreach (var node in sprites)
        {
            if (node is not JsonObject s) throw new InvalidDataException($"{source}: every sprite must be an object.");
            var spriteName = s["name"]?.GetValue<string>() ?? throw new InvalidDataException($"{source}: a sprite has no name.");
            var r = Floats(s["rect"], 4, source, spriteName, "rect") ?? throw new InvalidDataException($"{source}: sprite {spriteName} has no rect.");
            var b = Floats(s["border"], 4, source, spriteName, "border");
            var p = Floats(s["pivot"], 2, source, spriteName, "pivot");
            try
            {
                atlas.Add(new Sprite(spriteName, texture, new RectangleF(r[0], r[1], r[2], r[3]),
                    b == null ? default : new Vector4(b[0], b[1], b[2], b[3]), p == null ? null : new Vector2(p[0], p[1])));
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new InvalidDataException($"{source}: {e.Message}", e);
            }
        }
        return atlas;
    }

    private static JsonObject ParseRoot(string json, string source)
    {
        try
        {
            return JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException($"{source}: an atlas must be one JSON object.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private static float[]? Floats(JsonNode? node, int count, string source, string sprite, string field)
    {
        if (node == null) return null;
        if (node is not JsonArray a || a.Count != count)
            throw new InvalidDataException($"{source}: sprite {sprite}: \"{field}\" must be {count} numbers.");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = a[i] is JsonValue v && v.TryGetValue<double>(out var d)
                ? (float)d
                : throw new InvalidDataException($"{source}: sprite {sprite}: \"{field}\" must be {count} numbers.");
        return values;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name} ({_sprites.Count} sprites)");
}
