using System.Numerics;

namespace Fireworks.Game.Tests.Support;

/// <summary>Comparisons of geometry that allow for float rounding.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Angles in degrees that name the same direction (359.9999 equals 0).</summary>
    public static void Angle(float expected, float actual, float tolerance = 1e-2f)
    {
        float difference = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(difference <= tolerance, $"expected {expected} degrees, got {actual}");
    }

    public static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);

    public static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);
}
