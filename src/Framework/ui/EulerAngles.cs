using System.Numerics;

namespace Framework.UI;

/// <summary>
/// Euler angles in degrees as scripts and layouts give them: a rotation about
/// z, then about x, then about y. Read back as angles from 0 to 360.
/// </summary>
internal static class EulerAngles
{
    private const float ToRadians = MathF.PI / 180f;
    private const float ToDegrees = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * ToRadians, degrees.X * ToRadians, degrees.Z * ToRadians);

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinX = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: the z turn folds into y.
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        return new Vector3(Wrap(x * ToDegrees), Wrap(y * ToDegrees), Wrap(z * ToDegrees));
    }

    /// <summary>
    /// Of the two Euler forms of <paramref name="q"/>, (x, y, z) and (180 - x, y + 180, z + 180),
    /// the one whose angles other than <paramref name="axis"/> lie nearest zero (the first on a tie).
    /// </summary>
    public static Vector3 FormKeepingOthersSmall(Quaternion q, int axis)
    {
        var first = FromQuaternion(q);
        var second = new Vector3(Wrap(180f - first.X), Wrap(first.Y + 180f), Wrap(first.Z + 180f));
        return OthersFromZero(second, axis) < OthersFromZero(first, axis) ? second : first;
    }

    /// <summary>Whether two quaternions turn alike (q and -q are the same turn), to about a ten-thousandth of a degree.</summary>
    public static bool SameRotation(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        return MaxComponent(a - b) < SameTurnTolerance || MaxComponent(a + b) < SameTurnTolerance;
    }

    private const float SameTurnTolerance = 1e-6f;

    private static float MaxComponent(Quaternion d) =>
        MathF.Max(MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)), MathF.Max(MathF.Abs(d.Z), MathF.Abs(d.W)));

    private static float OthersFromZero(Vector3 degrees, int axis)
    {
        var sum = 0f;
        for (var i = 0; i < 3; i++)
            if (i != axis) sum += MathF.Min(degrees[i], 360f - degrees[i]);
        return sum;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f - 1e-4f ? 0f : d;
    }
}
