namespace Framework.UI;

/// <summary>Float equality as the UI helpers use it: within a millionth of the larger magnitude, or 8 times the smallest float near zero.</summary>
internal static class FloatCompare
{
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
