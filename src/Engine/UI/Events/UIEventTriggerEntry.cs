using Engine.Core;

namespace Engine.UI.Events;

/// <summary>
/// One configured answer of an event trigger: for events of <see cref="Kind"/>,
/// call <see cref="Callback"/>, and send the message <see cref="Method"/> to
/// <see cref="Target"/> (with <see cref="Argument"/> when given, else the event),
/// as UI layouts configure it.
/// </summary>
public sealed class UIEventTriggerEntry
{
    public UIEventKind Kind { get; set; }

    public Action<UIEvent>? Callback { get; set; }

    public SceneObject? Target { get; set; }

    public string? Method { get; set; }

    public string? Argument { get; set; }
}
