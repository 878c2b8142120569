using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>Hears the world from its object (put it on the camera): each late frame it moves the audio layer's listener there.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Publish();

    protected internal override void OnLateFrame() => Publish();

    private void Publish() =>
        AudioSystem.Listener = new AudioListenerState(Transform.Position, Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Transform.Rotation)));
}
