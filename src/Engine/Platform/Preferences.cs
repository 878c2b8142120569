/*
 * Keeps preferences in a dictionary of JSON nodes that mirrors one file and is filled when first
 * needed. Getters, setters and deletes work on the dictionary alone under one lock, and Save
 * copies it out to disk. The cache is tied to the path it was loaded from, so changing
 * AppInfo.DataFolder makes the next access load the other folder's file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Player preferences: small typed values by key, kept in "prefs.json" in the
/// data folder. Loaded on first use; <see cref="Save"/> writes the whole file
/// through a temporary name so a crash never leaves it half written. Setters
/// do not write; callers save when the value matters (and the frame driver
/// saves at quit).
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static readonly object Gate = new();
    private static Dictionary<string, JsonNode?>? _values;
    private static string? _loadedFrom;

    /// <summary>
    /// Read this only while holding Gate, since the getter may replace both static fields. When the
    /// path has changed, values not yet saved for the old folder are dropped.
    /// </summary>
    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            var file = FilePath;
            if (_values != null && _loadedFrom == file) return _values;
            _values = Load(file);
            _loadedFrom = file;
            return _values;
        }
    }

    public static string FilePath => Path.Combine(AppInfo.DataFolder, FileName);

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    /// <summary>
    /// A missing key, a JSON null or a value of another kind gives the default instead of throwing.
    /// GetInt and GetFloat follow the same pattern, so GetInt on 2.5 read from the file returns its
    /// default.
    /// </summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<float>(out var f) ? f : defaultValue;
    }

    /// <summary>
    /// Null is stored as an empty string, so the key still exists afterwards.
    /// </summary>
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public static void DeleteKey(string key)
    {
        lock (Gate) Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate) Values.Clear();
    }

    /// <summary>Writes every value to the data folder now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            var file = FilePath;
            var obj = new JsonObject();
            // A JsonNode can have only one parent. Without the clone the cached node would belong
            // to this object, and the next Save would throw when adding it to another.
            foreach (var (k, v) in Values) obj[k] = v?.DeepClone();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var temp = file + ".tmp";
                File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                // The text is complete in the temporary file before it replaces the old one, so a
                // failed write leaves the previous preferences in place.
                File.Move(temp, file, overwrite: true);
            }
            catch (IOException e)
            {
                EngineConsole.Error($"PREFS: could not save {file}: {e.Message}; values stay in memory");
            }
            catch (UnauthorizedAccessException e)
            {
                EngineConsole.Error($"PREFS: could not save {file}: {e.Message}; values stay in memory");
            }
        }
    }

    /// <summary>Drops the values in memory so the next read loads the file again.</summary>
    public static void Reload()
    {
        // Changes made since the last Save are lost here.
        lock (Gate) _values = null;
    }

    private static void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) Values[key] = value;
    }

    private static Dictionary<string, JsonNode?> Load(string file)
    {
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file)) return values;
            // Valid JSON that is not an object yields no values and no error message. The clones
            // detach each value from the parsed tree.
            if (JsonNode.Parse(File.ReadAllText(file)) is JsonObject obj)
                foreach (var (k, v) in obj) values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"PREFS: could not read {file}: {e.Message}; starting with no preferences");
        }
        return values;
    }
}
