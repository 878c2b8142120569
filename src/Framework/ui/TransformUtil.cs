using System.Numerics;
using Engine.Core;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// Changes one component of a transform's local position, rotation (Euler
/// degrees) or scale, so scripts need not build a vector. A "Set" that finds
/// the value already there (within float tolerance) writes nothing.
/// </summary>
[ScriptVisible]
public static class TransformUtil
{
    public static void SetX(Transform source, float newX) => SetPosition(source, 0, newX);
    public static void SetY(Transform source, float newY) => SetPosition(source, 1, newY);
    public static void SetZ(Transform source, float newZ) => SetPosition(source, 2, newZ);

    public static void MoveX(Transform source, float moveX) => source.LocalPosition += new Vector3(moveX, 0, 0);
    public static void MoveY(Transform source, float moveY) => source.LocalPosition += new Vector3(0, moveY, 0);
    public static void MoveZ(Transform source, float moveZ) => source.LocalPosition += new Vector3(0, 0, moveZ);

    public static void SetRotationX(Transform source, float newX) => SetRotation(source, 0, newX);
    public static void SetRotationY(Transform source, float newY) => SetRotation(source, 1, newY);
    public static void SetRotationZ(Transform source, float newZ) => SetRotation(source, 2, newZ);

    public static void RotateX(Transform source, float changeX) => Rotate(source, 0, changeX);
    public static void RotateY(Transform source, float changeY) => Rotate(source, 1, changeY);

    public static void SetScaleX(Transform source, float newX) => SetScale(source, 0, newX);
    public static void SetScaleY(Transform source, float newY) => SetScale(source, 1, newY);
    public static void SetScaleZ(Transform source, float newZ) => SetScale(source, 2, newZ);

    private static void SetPosition(Transform source, int axis, float value)
    {
        var v = source.LocalPosition;
        if (FloatCompare.Approximately(v[axis], value)) return;
        v[axis] = value;
        source.LocalPosition = v;
    }

    private static void SetRotation(Transform source, int axis, float degrees)
    {
        // A rotation has two Euler forms; the one read back may hold another angle than the one
        // set (120 about x reads as 60 with y and z at 180), so the new angle goes into the form
        // whose other two angles are nearest zero and the result is compared as a rotation.
        var current = source.LocalRotation;
        var form = EulerAngles.FormKeepingOthersSmall(current, axis);
        form[axis] = degrees;
        var target = EulerAngles.ToQuaternion(form);
        if (EulerAngles.SameRotation(current, target)) return;
        source.LocalRotation = target;
    }

    private static void Rotate(Transform source, int axis, float degrees)
    {
        var e = EulerAngles.FromQuaternion(source.LocalRotation);
        e[axis] += degrees;
        source.LocalRotation = EulerAngles.ToQuaternion(e);
    }

    private static void SetScale(Transform source, int axis, float value)
    {
        var v = source.LocalScale;
        if (FloatCompare.Approximately(v[axis], value)) return;
        v[axis] = value;
        source.LocalScale = v;
    }
}
