/*
 * Pins down the angle convention: Euler.ToQuaternion takes pitch, yaw and roll in degrees about x,
 * y and z, with +z as forward, and Euler.FromQuaternion reads them back. The tests turn axis
 * vectors or make round trips and compare the results through Near.
 */
using System.Numerics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Engine.Tests.Geometry;

public class EulerTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f)
    {
        // A NaN component fails too, since no comparison with NaN is true.
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardPlusX()
    {
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, 90, 0)));
    }

    [Fact]
    public void PositivePitchLooksDown()
    {
        var f = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(30, 0, 0));
        Near(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), f);
    }

    [Fact]
    public void RollIsAppliedFirstThenPitchThenYaw()
    {
        // With roll applied first, the right axis tilts within the object's own frame before yaw.
        var q = Euler.ToQuaternion(0, 90, 90);
        // Roll takes +x to +y, which yaw leaves alone. With yaw first, +x would go to -z and stay
        // there.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
    }

    [Theory]
    [InlineData(-10f, -90f, 0f, 350f, 270f, 0f)]
    [InlineData(20f, 370f, 0f, 20f, 10f, 0f)]
    [InlineData(0f, 0f, -45f, 0f, 0f, 315f)]
    [InlineData(30f, 45f, 10f, 30f, 45f, 10f)]
    public void AnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Near(new Vector3(ex, ey, ez), back, 0.01f);
        // Near would accept a tiny negative angle in place of 0; this range does not.
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.9999f));
    }

    [Fact]
    public void LookRotationFacesTheDirectionWithNoRoll()
    {
        var e = Euler.FromQuaternion(Euler.LookRotation(new Vector3(1, -1, 0)));
        // One down for one along +x is a pitch of 45 and a yaw of 90.
        Near(new Vector3(45, 90, 0), e, 0.01f);
    }
}
