using System.Numerics;

namespace Engine.Audio;

/// <summary>Where sounds are heard from: a position and the direction of the right ear.</summary>
public readonly record struct AudioListenerState(Vector3 Position, Vector3 Right)
{
    public static readonly AudioListenerState Default = new(Vector3.Zero, Vector3.UnitX);
}
