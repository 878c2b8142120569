using Engine.Core;
using Engine.Diagnostics;

namespace Engine.UI.Events;

/// <summary>
/// Sends an event to the receivers on an object: every active component of
/// the receiver kind on that object hears it, in component order. An exception
/// in one receiver is written to the console and the others still hear.
/// </summary>
public static class UIEvents
{
    /// <summary>Sends to the receivers on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T, TEvent>(SceneObject? target, TEvent e, Action<T, TEvent> call) where T : class where TEvent : UIEvent
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var any = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T receiver || !components[i].IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(receiver, e);
            }
            catch (Exception ex)
            {
                EngineConsole.Exception(ex);
            }
            // A receiver may change the object's components; stop if it was removed meanwhile.
            if (components.Count <= i) break;
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="start"/> upwards that has a receiver; returns it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<T, TEvent>(SceneObject? start, TEvent e, Action<T, TEvent> call) where T : class where TEvent : UIEvent
    {
        var handler = GetHandler<T>(start);
        if (handler != null) Execute(handler, e, call);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active receiver of that kind, or null.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasReceiver<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool HasReceiver<T>(SceneObject o) where T : class
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }
}
