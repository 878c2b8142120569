using System.Numerics;
using Engine.Core;

namespace Framework.Effects;

/// <summary>
/// Moves the object around its start position on an ellipse of half-axes
/// <see cref="offset"/> x and y, one turn every <see cref="frequency"/> seconds,
/// on the fixed-rate step, starting at a random point of the turn.
/// </summary>
public sealed class FloatingObj : Component
{
    public Vector3 offset;
    public float frequency;
    public bool playAwake;
    public Vector3 originPosition;

    /// <summary>Where on the turn it is, in radians.</summary>
    public float tick;

    /// <summary>Radians per second.</summary>
    public float amplitude;
    public bool animate;

    protected override void OnCreate()
    {
        if (MathF.Abs(frequency) < 1e-6f) frequency = 1f;
        originPosition = Transform.LocalPosition;
        tick = Random.Shared.NextSingle() * 2f * MathF.PI;
        amplitude = 2f * MathF.PI / frequency;
        Transform.LocalPosition = originPosition;
        animate = playAwake;
    }

    public void Play()
    {
        Transform.LocalPosition = originPosition;
        animate = true;
    }

    public void Stop()
    {
        Transform.LocalPosition = originPosition;
        animate = false;
    }

    protected override void OnFixedStep()
    {
        if (!animate) return;
        tick += Time.FixedDeltaTime * amplitude;
        Transform.LocalPosition = originPosition + new Vector3(MathF.Cos(tick) * offset.X, MathF.Sin(tick) * offset.Y, 0);
    }
}
