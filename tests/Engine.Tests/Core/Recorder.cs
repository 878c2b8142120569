/*
 * Turns lifecycle calls into text by appending the tag and the hook name to one static list, so
 * the order of hooks across several components can be read as a single sequence.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A component that writes each lifecycle hook it receives into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static and not emptied by this class, so entries of earlier tests stay until a test clears
    /// them.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Tag = "r";

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnPause(bool paused) => Note(paused ? "pause" : "resume");
    protected internal override void OnQuit() => Note("quit");
    protected internal override void OnDestroyed() => Note("destroyed");
}
