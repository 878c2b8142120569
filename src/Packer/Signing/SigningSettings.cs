using System.Globalization;
using System.Text.Json;
using Engine.Assets;
using Engine.Updates;
using Packer.Build;

namespace Packer.Signing;

/// <summary>
/// How a build signs, from the content's build settings: <see cref="ExpiresSetting"/>
/// (a UTC time such as 2031-01-01T00:00:00Z) and, for release builds, the public key the
/// package must carry (<see cref="ManifestSignature.PublicKeySetting"/>; empty or absent
/// means "the key this build signs with"). A build signed with any other key is refused:
/// its clients could never install an update.
/// </summary>
public sealed class SigningSettings
{
    public const string ExpiresSetting = "updateManifestExpires";

    private SigningSettings(SigningKey key, DateTimeOffset expires)
    {
        Key = key;
        Expires = expires;
    }

    public SigningKey Key { get; }

    public DateTimeOffset Expires { get; }

    /// <summary>Reads the content's settings; <paramref name="expires"/>, when given, wins over the setting.</summary>
    public static SigningSettings Read(ContentFolder content, SigningKey key, DateTimeOffset? expires)
    {
        const string file = ManifestSignature.SettingsFileName;
        SettingsFile settings;
        try
        {
            settings = content.Exists(file) ? SettingsFile.Load(content.PathOf(file)) : SettingsFile.Parse("{}", file);
        }
        catch (InvalidDataException e)
        {
            throw new ContentError(file, 0, e.Message);
        }
        var pinned = settings.GetString(ManifestSignature.PublicKeySetting, "");
        if (pinned.Length > 0 && pinned != key.PublicKey)
            throw new ContentError(file, 0, $"{ManifestSignature.PublicKeySetting} is not the public half of the signing key {key.Path}; sign with the key it names, or empty the setting for a development build.");
        if (expires == null)
        {
            var text = settings.GetString(ExpiresSetting, "");
            if (!DateTimeOffset.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var parsed))
                throw new ContentError(file, 0, $"{ExpiresSetting} must say when update manifests expire, as a UTC time such as 2031-01-01T00:00:00Z (it is \"{text}\").");
            expires = parsed;
        }
        return new SigningSettings(key, expires.Value);
    }

    /// <summary>The package's build settings: what the client reads from the package itself, the public key.</summary>
    public byte[] PackageSettings()
    {
        using var stream = new MemoryStream();
        // Only JSON readers see this text, never a web page: characters stay as they are (a key's "+" too).
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString(ManifestSignature.PublicKeySetting, Key.PublicKey);
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
