using System.Globalization;
using System.Text.Json;

namespace Engine.Updates;

/// <summary>
/// The signed description of one resource version on the update server,
/// stored as <see cref="FileName"/> beside the version's file lists and signed
/// in <see cref="ManifestSignature.FileName"/>. It names the version, the time
/// after which it must no longer be trusted, and the exact length and SHA-256
/// of both file lists and of every listed file.
/// <code>
/// {
///   "version": "1.0.1",
///   "expires": "2031-01-01T00:00:00Z",
///   "lists": { "basefilelist.txt": { "length": 120, "sha256": "..." }, "filelist.txt": { ... } },
///   "files": { "Android/Android": { "length": 931, "sha256": "..." }, ... }
/// }
/// </code>
/// Names are written in ordinal order, so the same content gives the same bytes.
/// </summary>
public sealed class UpdateManifest
{
    public const string FileName = "manifest.json";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public UpdateManifest(string version, DateTimeOffset expires, IReadOnlyDictionary<string, SignedFile> lists, IReadOnlyDictionary<string, SignedFile> files)
    {
        if (version.Length == 0) throw new ArgumentException("A manifest names its version.", nameof(version));
        Version = version;
        // Whole seconds in UTC: what the stored form can hold.
        Expires = new DateTimeOffset(expires.UtcTicks - expires.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        Lists = new SortedDictionary<string, SignedFile>(lists.ToDictionary(), StringComparer.Ordinal);
        Files = new SortedDictionary<string, SignedFile>(files.ToDictionary(), StringComparer.Ordinal);
    }

    /// <summary>The resource version text.</summary>
    public string Version { get; }

    /// <summary>After this moment the manifest is refused (a frozen or replayed server cannot hold clients on it for ever).</summary>
    public DateTimeOffset Expires { get; }

    /// <summary>"filelist.txt" and "basefilelist.txt" of the version.</summary>
    public IReadOnlyDictionary<string, SignedFile> Lists { get; }

    /// <summary>Every file of the version's full list, by its file-list key.</summary>
    public IReadOnlyDictionary<string, SignedFile> Files { get; }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        // Only JSON readers see this text, never a web page: characters stay as they are (a key's "+" too).
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("version", Version);
            json.WriteString("expires", Expires.UtcDateTime.ToString(TimeFormat, CultureInfo.InvariantCulture));
            WriteTable(json, "lists", Lists);
            WriteTable(json, "files", Files);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Reads a manifest; anything but the exact shape above throws <see cref="InvalidDataException"/>.</summary>
    public static UpdateManifest Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("it is not a JSON object");
            var version = Text(root, "version");
            if (version.Length == 0) throw Bad("the version is empty");
            if (!DateTimeOffset.TryParseExact(Text(root, "expires"), TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var expires))
                throw Bad("\"expires\" is not a UTC time of the form 2031-01-01T00:00:00Z");
            return new UpdateManifest(version, expires, Table(root, "lists"), Table(root, "files"));
        }
        catch (JsonException e)
        {
            throw Bad(e.Message);
        }
    }

    private static void WriteTable(Utf8JsonWriter json, string name, IReadOnlyDictionary<string, SignedFile> table)
    {
        json.WriteStartObject(name);
        foreach (var (key, file) in table)
        {
            json.WriteStartObject(key);
            json.WriteNumber("length", file.Length);
            json.WriteString("sha256", file.Sha256);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static string Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad($"\"{name}\" is missing or not a text");

    private static Dictionary<string, SignedFile> Table(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var table) || table.ValueKind != JsonValueKind.Object) throw Bad($"\"{name}\" is missing or not an object");
        var entries = new Dictionary<string, SignedFile>(StringComparer.Ordinal);
        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object
                || !entry.Value.TryGetProperty("length", out var length) || !length.TryGetInt64(out var bytes) || bytes < 0)
                throw Bad($"{name}: \"{entry.Name}\" has no length");
            var sha = entry.Value.TryGetProperty("sha256", out var hash) && hash.ValueKind == JsonValueKind.String ? hash.GetString()! : "";
            if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigitLower)) throw Bad($"{name}: \"{entry.Name}\" has no SHA-256");
            if (!entries.TryAdd(entry.Name, new SignedFile(bytes, sha))) throw Bad($"{name}: \"{entry.Name}\" appears twice");
        }
        return entries;
    }

    private static InvalidDataException Bad(string why) => new($"update manifest: {why}.");
}
