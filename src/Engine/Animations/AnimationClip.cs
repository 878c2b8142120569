using Engine.Core;

namespace Engine.Animations;

/// <summary>
/// A clip of a given length: optional keys of the object's local transform,
/// blended linearly between neighbours (a clip without keys only takes time,
/// which is all effect timing needs of it).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool looping = false, IReadOnlyList<TransformKey>? keys = null)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot last less than nothing.");
        Name = name;
        Length = length;
        Looping = looping;
        Keys = keys?.OrderBy(k => k.Time).ToArray() ?? [];
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Looping { get; }

    public IReadOnlyList<TransformKey> Keys { get; }

    /// <summary>Puts the transform where the clip has it at <paramref name="time"/>; nothing without keys.</summary>
    public void Apply(Transform transform, float time)
    {
        if (Keys.Count == 0) return;
        var key = Sample(time);
        transform.LocalPosition = key.Position;
        transform.LocalRotation = key.Rotation;
        transform.LocalScale = key.Scale;
    }

    private TransformKey Sample(float time)
    {
        if (time <= Keys[0].Time) return Keys[0];
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            var t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
            return new TransformKey(time, System.Numerics.Vector3.Lerp(a.Position, b.Position, t),
                System.Numerics.Quaternion.Slerp(a.Rotation, b.Rotation, t), System.Numerics.Vector3.Lerp(a.Scale, b.Scale, t));
        }
        return Keys[^1];
    }

    public override string ToString() => Name;
}
