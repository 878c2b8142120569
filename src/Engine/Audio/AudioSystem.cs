using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// The event and bank layer: loaded banks and their events by path, the live
/// instances and the listener. The frame driver advances it once per frame in
/// real time. Without a device (<see cref="OpenDevice"/> not called, or no
/// device found) it runs on <see cref="NullAudioOutput"/>, which keeps every
/// clock and plays nothing. Main thread only; <see cref="World.Reset"/> empties it.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioBank> Banks = new();
    private static readonly Dictionary<string, AudioEvent> EventsByPath = new(StringComparer.Ordinal);
    private static readonly List<AudioInstance> Instances = new();
    private static bool _deviceMissingLogged;

    static AudioSystem() => World.Restarted += Reset;

    /// <summary>Where sound goes; the null output until a device is opened.</summary>
    public static IAudioOutput Output { get; private set; } = new NullAudioOutput();

    /// <summary>Where sounds are heard from; kept by the <see cref="AudioListener"/> on the camera.</summary>
    public static AudioListenerState Listener { get; set; } = AudioListenerState.Default;

    /// <summary>Instances not yet freed.</summary>
    public static IReadOnlyList<AudioInstance> LiveInstances => Instances;

    public static int LiveInstanceCount => Instances.Count;

    public static IReadOnlyList<AudioBank> LoadedBanks => Banks;

    /// <summary>
    /// Where this layer reads banks that ship inside the package: the package URL of
    /// its assets folder, ending in "/" (a bank's path, such as "sound/ui.bank", follows directly).
    /// </summary>
    public static string PackageDataLocation => "jar:file://" + AppInfo.PackagePath.Replace('\\', '/') + "!/assets/";

    /// <summary>
    /// Opens the audio device. When there is none, says so once on the console and
    /// keeps the null output (sounds keep their clocks and are not heard).
    /// </summary>
    public static bool OpenDevice()
    {
        if (Output.HasDevice) return true;
        if (RaylibAudioOutput.TryOpen() is { } device)
        {
            Output = device;
            return true;
        }
        if (!_deviceMissingLogged)
        {
            _deviceMissingLogged = true;
            EngineConsole.Warning("AUDIO: no audio device; sounds are kept silent (null output)");
        }
        return false;
    }

    /// <summary>Frees every instance and sound and closes the device.</summary>
    public static void CloseDevice()
    {
        Reset();
        Output.Dispose();
        Output = new NullAudioOutput();
    }

    /// <summary>Reads a bank file (a path, file URL or package URL); null, with a console error, when it cannot.</summary>
    public static AudioBank? LoadBank(string location)
    {
        AudioBank bank;
        try
        {
            bank = AudioBank.Read(location);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            EngineConsole.Error($"AUDIO: bank {location} could not be loaded ({e.Message}); its events are not available");
            return null;
        }
        Banks.Add(bank);
        foreach (var e in bank.Events) EventsByPath[e.Path] = e;
        return bank;
    }

    /// <summary>The event of a loaded bank with this path, or null.</summary>
    public static AudioEvent? FindEvent(string path) => EventsByPath.GetValueOrDefault(path);

    /// <summary>Advances every instance by real seconds; instances that were released and have stopped are freed.</summary>
    public static void Update(float seconds)
    {
        var listener = Listener;
        for (var i = 0; i < Instances.Count; i++) Instances[i].Advance(seconds, listener);
        Instances.RemoveAll(static x => !x.IsValid);
    }

    internal static AudioInstance Track(AudioInstance instance)
    {
        Instances.Add(instance);
        return instance;
    }

    internal static void Warn(string text) => EngineConsole.Warning("AUDIO: " + text);

    internal static void StopInstancesOf(AudioBank bank)
    {
        foreach (var x in Instances)
            if (x.Event.Bank == bank) x.Silence();
    }

    internal static void FreeInstancesOf(AudioBank bank)
    {
        foreach (var x in Instances)
            if (x.Event.Bank == bank) x.Free();
        Instances.RemoveAll(static x => !x.IsValid);
    }

    internal static void Forget(AudioBank bank)
    {
        Banks.Remove(bank);
        EventsByPath.Clear();
        // A path defined by several banks falls back to the most recently loaded one left.
        foreach (var b in Banks)
            foreach (var e in b.Events) EventsByPath[e.Path] = e;
    }

    private static void Reset()
    {
        foreach (var bank in Banks.ToArray()) bank.Unload();
        foreach (var x in Instances) x.Free();
        Instances.Clear();
        Listener = AudioListenerState.Default;
    }
}
