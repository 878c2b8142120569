using System.Text.Json;
using Engine.Web;

namespace Engine.Audio;

/// <summary>
/// A sound bank: one JSON file naming its events, with the sound files beside it.
/// <code>
/// { "events": [ { "path": "event:/ui/click",
///                 "sounds": [ { "file": "click1.wav", "volume": 1, "pitch": 1 } ],
///                 "loop": false, "fadeOut": 0, "spatial": false, "minDistance": 1, "maxDistance": 40,
///                 "parameters": [ { "name": "intensity", "target": "volume", "min": 0, "max": 1, "default": 1 } ] } ] }
/// </code>
/// Loading the bank reads the file only; the sounds' sample data is decoded by
/// <see cref="LoadSampleData"/>, or per event on its first start.
/// </summary>
public sealed class AudioBank
{
    private readonly List<AudioEvent> _events = new();
    private int _sampleDataRequests;

    private AudioBank(string name, string location)
    {
        Name = name;
        Location = location;
    }

    /// <summary>The bank file's name without its extension.</summary>
    public string Name { get; }

    /// <summary>Where the bank was read from: a path, a file URL or a package URL.</summary>
    public string Location { get; }

    public IReadOnlyList<AudioEvent> Events => _events;

    public bool IsLoaded { get; private set; } = true;

    /// <summary>True while every sound of the bank is decoded in memory.</summary>
    public bool IsSampleDataLoaded => _events.All(e => e.Clips.All(c => c.Samples != null));

    /// <summary>Reads and checks a bank file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/>.</summary>
    internal static AudioBank Read(string location)
    {
        var bytes = LocalResource.ReadAllBytes(location, CancellationToken.None);
        var cut = Math.Max(location.LastIndexOf('/'), location.LastIndexOf('\\'));
        var folder = cut < 0 ? "" : location[..(cut + 1)];
        var bank = new AudioBank(Path.GetFileNameWithoutExtension(location[(cut + 1)..]), location);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray()) bank._events.Add(ReadEvent(bank, e, folder));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"Bank {location} is not a valid bank file: {e.Message}", e);
        }
        return bank;
    }

    private static AudioEvent ReadEvent(AudioBank bank, JsonElement e, string folder)
    {
        var path = e.GetProperty("path").GetString() ?? "";
        if (!path.StartsWith("event:/", StringComparison.Ordinal)) throw new FormatException($"event path \"{path}\" does not begin with event:/");
        var clips = new List<SoundClip>();
        foreach (var s in e.GetProperty("sounds").EnumerateArray())
        {
            var file = s.GetProperty("file").GetString() ?? "";
            if (file.Length == 0 || file.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(file))
                throw new FormatException($"event {path} names the sound file \"{file}\", which is not beside the bank");
            clips.Add(new SoundClip(file, folder + file, Number(s, "volume", 1f), Number(s, "pitch", 1f)));
        }
        if (clips.Count == 0) throw new FormatException($"event {path} has no sounds");
        var parameters = new List<AudioParameter>();
        if (e.TryGetProperty("parameters", out var list))
        {
            foreach (var p in list.EnumerateArray())
            {
                var target = Enum.Parse<AudioParameterTarget>(p.GetProperty("target").GetString() ?? "", ignoreCase: true);
                var min = Number(p, "min", 0f);
                var max = Number(p, "max", 1f);
                parameters.Add(new AudioParameter(p.GetProperty("name").GetString() ?? "", target, min, max, Math.Clamp(Number(p, "default", max), min, max)));
            }
        }
        var minDistance = Number(e, "minDistance", 1f);
        return new AudioEvent(bank, path, clips, Flag(e, "loop", false), Math.Max(0f, Number(e, "fadeOut", 0f)),
            Flag(e, "spatial", true), minDistance, Math.Max(minDistance, Number(e, "maxDistance", 50f)), parameters);
    }

    private static float Number(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;

    private static bool Flag(JsonElement e, string name, bool fallback) =>
        e.TryGetProperty(name, out var v) ? v.GetBoolean() : fallback;

    /// <summary>Decodes every sound of the bank (once; further calls only count, for <see cref="UnloadSampleData"/>).</summary>
    public void LoadSampleData()
    {
        if (!IsLoaded) return;
        _sampleDataRequests++;
        foreach (var e in _events) LoadSamples(e);
    }

    /// <summary>Drops the decoded sounds once every <see cref="LoadSampleData"/> has been matched; playing instances stop.</summary>
    public void UnloadSampleData()
    {
        if (_sampleDataRequests == 0 || --_sampleDataRequests > 0) return;
        DropSamples();
    }

    /// <summary>Decodes an event's sounds if they are not in memory; false (logged) when one cannot be read.</summary>
    internal static bool LoadSamples(AudioEvent e)
    {
        foreach (var clip in e.Clips)
        {
            if (clip.Samples != null) continue;
            try
            {
                clip.Samples = SoundSamples.Decode(LocalResource.ReadAllBytes(clip.Location, CancellationToken.None), clip.File);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                AudioSystem.Warn($"sound {clip.Location} of {e.Path} could not be loaded ({ex.Message}); the event plays silence");
                return false;
            }
        }
        return true;
    }

    private void DropSamples()
    {
        AudioSystem.StopInstancesOf(this);
        foreach (var e in _events)
            foreach (var clip in e.Clips)
            {
                clip.Samples?.Dispose();
                clip.Samples = null;
            }
    }

    /// <summary>Unloads the bank: its instances are freed, its sounds dropped and its events no longer found.</summary>
    public void Unload()
    {
        if (!IsLoaded) return;
        AudioSystem.FreeInstancesOf(this);
        _sampleDataRequests = 0;
        DropSamples();
        IsLoaded = false;
        AudioSystem.Forget(this);
    }

    public override string ToString() => Name;
}
