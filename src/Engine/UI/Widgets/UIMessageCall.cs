using Engine.Core;

namespace Engine.UI.Widgets;

/// <summary>A call configured in a UI layout: send the message <see cref="Method"/> to <see cref="Target"/>, with <see cref="Argument"/> when given.</summary>
public sealed class UIMessageCall
{
    public SceneObject? Target { get; set; }

    public string Method { get; set; } = "";

    public string? Argument { get; set; }

    internal void Send(object? value)
    {
        if (Target is { IsDestroyed: false } target && Method.Length > 0) target.SendMessage(Method, Argument ?? value);
    }
}
