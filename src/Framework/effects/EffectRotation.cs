using System.Numerics;
using Engine.Core;

namespace Framework.Effects;

/// <summary>Spins the object by <see cref="rotationValue"/> Euler degrees per second, in world space or its own.</summary>
public sealed class EffectRotation : EffectTool
{
    public bool worldSpace;
    public Vector3 rotationValue = new(0, 360, 0);

    protected override void OnFrame()
    {
        var step = rotationValue * Time.DeltaTime * (MathF.PI / 180f);
        // Euler angles turn about z, then x, then y.
        var turn = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        if (worldSpace) Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        else Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
