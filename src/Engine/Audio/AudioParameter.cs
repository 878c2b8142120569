namespace Engine.Audio;

/// <summary>A named control of an event, as its bank declares it: what it drives, its range and its starting value.</summary>
public sealed record AudioParameter(string Name, AudioParameterTarget Target, float Min, float Max, float Default)
{
    public float Clamp(float value) => Math.Clamp(value, Min, Max);
}
