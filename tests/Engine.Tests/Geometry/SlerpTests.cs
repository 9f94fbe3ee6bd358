using System.Numerics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Engine.Tests.Geometry;

/// <summary>The spherical follow of the camera, where it ends: near its target, a long way from the origin.</summary>
public class SlerpTests
{
    private static readonly Vector3 Far = new(0f, 30f, -300f);

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.09f)]
    [InlineData(0.2f)]
    public void ASmallGapFarFromTheOriginClosesByTheFraction(float gap)
    {
        // Centimetres apart at 300 m: angles finer than acos can tell apart in floats.
        var from = Far + new Vector3(0f, gap, 0f);
        var step = VectorMath.Slerp(from, Far, 0.25f);
        var expected = Far + new Vector3(0f, gap * 0.75f, 0f);
        Assert.True(Vector3.Distance(step, expected) < 0.05f * gap, $"expected {expected}, got {step}");
    }

    [Fact]
    public void AFollowThatHasArrivedStaysOnItsTargetToTheBit()
    {
        var position = Far + new Vector3(0.5f, -0.3f, 0.2f);
        for (int step = 0; step < 200; step++) position = VectorMath.Slerp(position, Far, 8f / 60f);
        Assert.Equal(Far, position);
        Assert.Equal(Far, VectorMath.Slerp(Far, Far, 0.3f));
    }
}
