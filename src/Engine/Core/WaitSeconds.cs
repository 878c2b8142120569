namespace Engine.Core;

/// <summary>Yielded by a routine: resume once this many game seconds have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
