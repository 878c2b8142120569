using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Framework.Diag;
using Framework.Platform;

namespace Framework.Effects;

/// <summary>
/// How scripts play sound. Started events are kept under integer keys (from 1 up,
/// 0 meaning "not started") so a script can stop or adjust what it started;
/// one-shots with a volume and a first parameter play to their end and free
/// themselves; banks are loaded by name with a use count, from the paths that
/// <c>ResourceManager.GetBankPath</c> answers. Main thread only.
/// </summary>
[ScriptVisible]
public static class SoundUtil
{
    private static readonly Dictionary<int, AudioInstance?> Events = new();
    private static readonly Dictionary<string, (AudioBank Bank, int Count)> Banks = new(StringComparer.Ordinal);
    private static int _nextKey = 1;

    static SoundUtil() => World.Restarted += Reset;

    /// <summary>Starts the event at a world position and keeps it under a new key; 0 (and a warning) when the path is not found.</summary>
    public static int PlayOneShot(string path, Vector3 position)
    {
        if (Resolve(path) is not { } e) return 0;
        var instance = e.CreateInstance();
        instance.Position = position;
        instance.Start();
        var key = _nextKey++;
        Events[key] = instance;
        return key;
    }

    /// <summary>Starts the event at a world position, lets it free itself at its end, then sets its first parameter and its volume.</summary>
    public static void PlayOneShotPara(string path, float volume, float paraValue, Vector3 position)
    {
        if (Resolve(path) is not { } e) return;
        var instance = e.CreateInstance();
        instance.Position = position;
        instance.Start();
        instance.Release();
        instance.SetParameterByIndex(0, paraValue);
        instance.Volume = volume;
    }

    /// <summary>Stops the event under <paramref name="key"/> (fading out when allowed) and forgets the key; an unknown key does nothing.</summary>
    public static void StopEvent(int key, bool allowFadeout)
    {
        if (!Events.TryGetValue(key, out var instance)) return;
        if (instance is { IsValid: true })
        {
            instance.Stop(allowFadeout);
            instance.Release();
        }
        Events.Remove(key);
    }

    public static void SetParameterValue(int key, string name, float value) => Live(key)?.SetParameter(name, value);

    public static void SetParameterValueByIndex(int key, int index, float value) => Live(key)?.SetParameterByIndex(index, value);

    public static void SetVolume(int key, float value)
    {
        if (Live(key) is { } instance) instance.Volume = value;
    }

    /// <summary>
    /// Loads the bank file at <paramref name="bankPath"/> under <paramref name="bankName"/>, or counts one more use of
    /// the bank already loaded under that name; with <paramref name="loadSamples"/> its sounds are decoded now.
    /// </summary>
    public static void LoadBank(string bankPath, string bankName, bool loadSamples)
    {
        if (Banks.TryGetValue(bankName, out var entry))
        {
            if (loadSamples) entry.Bank.LoadSampleData();
            Banks[bankName] = (entry.Bank, entry.Count + 1);
            return;
        }
        // A bank that does not load is reported by the audio layer and not registered.
        if (AudioSystem.LoadBank(bankPath) is not { } bank) return;
        if (loadSamples) bank.LoadSampleData();
        Banks[bankName] = (bank, 1);
    }

    /// <summary>Counts one use less of the named bank and unloads it at none, or at once with <paramref name="isSure"/>.</summary>
    public static void UnloadBank(string bankName, bool isSure)
    {
        if (!Banks.TryGetValue(bankName, out var entry)) return;
        var count = entry.Count - 1;
        if (count <= 0 || isSure)
        {
            entry.Bank.Unload();
            Banks.Remove(bankName);
            return;
        }
        Banks[bankName] = (entry.Bank, count);
    }

    /// <summary>How many loads the named bank is held for; 0 when it is not loaded.</summary>
    public static int BankCount(string bankName) => Banks.TryGetValue(bankName, out var entry) ? entry.Count : 0;

    /// <summary>True while a key is registered (a started event not yet stopped through <see cref="StopEvent"/>).</summary>
    public static bool IsRegistered(int key) => Events.ContainsKey(key);

    private static AudioInstance? Live(int key) => Events.TryGetValue(key, out var instance) && instance is { IsValid: true } ? instance : null;

    private static AudioEvent? Resolve(string path)
    {
        var e = AudioSystem.FindEvent(path);
        if (e == null) Log.Warn("Event not found: " + path);
        return e;
    }

    private static void Reset()
    {
        Events.Clear();
        Banks.Clear();
        _nextKey = 1;
    }
}
