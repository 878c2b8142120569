using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Assets;

/// <summary>
/// A JSON settings file: one object of named values. The build settings
/// (tables, endpoints, codes) are one such file, read by the client and by the
/// local servers alike, so no secret or table lives in code.
/// </summary>
public sealed class SettingsFile
{
    private readonly JsonObject _root;

    private SettingsFile(JsonObject root, string source)
    {
        _root = root;
        Source = source;
    }

    /// <summary>Where the settings came from (a path or a label), for error messages.</summary>
    public string Source { get; }

    public static SettingsFile Parse(string json, string source = "settings")
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                is JsonObject obj
                ? new SettingsFile(obj, source)
                : throw new InvalidDataException($"{source}: the settings must be one JSON object.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    public static SettingsFile Load(string path) => Parse(File.ReadAllText(path), path);

    public bool Has(string key) => _root.ContainsKey(key);

    public string GetString(string key) => Value(key).GetValue<string>();

    public string GetString(string key, string fallback) => _root[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public int GetInt(string key) => Value(key).GetValue<int>();

    public int GetInt(string key, int fallback) => _root[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    public long GetLong(string key) => Value(key).GetValue<long>();

    public bool GetBool(string key, bool fallback) => _root[key] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : fallback;

    /// <summary>An array of integers 0 to 255 as bytes.</summary>
    public byte[] GetBytes(string key)
    {
        if (_root[key] is not JsonArray array) throw Missing(key, "an array of bytes");
        var bytes = new byte[array.Count];
        for (var i = 0; i < bytes.Length; i++)
        {
            var n = array[i]?.GetValue<int>() ?? -1;
            if (n is < 0 or > 255) throw new InvalidDataException($"{Source}: {key}[{i}] is not a byte.");
            bytes[i] = (byte)n;
        }
        return bytes;
    }

    public string[] GetStrings(string key) =>
        _root[key] is JsonArray array ? array.Select(n => n?.GetValue<string>() ?? "").ToArray() : throw Missing(key, "an array of texts");

    /// <summary>A nested object of settings.</summary>
    public SettingsFile GetSection(string key) =>
        _root[key] is JsonObject obj ? new SettingsFile(obj, $"{Source}:{key}") : throw Missing(key, "an object");

    private JsonValue Value(string key) => _root[key] as JsonValue ?? throw Missing(key, "a value");

    private InvalidDataException Missing(string key, string what) => new($"{Source}: setting \"{key}\" is missing or is not {what}.");
}
