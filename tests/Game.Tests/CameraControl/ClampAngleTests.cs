using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Tests.CameraControl;

public class ClampAngleTests
{
    [Theory]
    [InlineData(350f, 350f)]   // -10: inside
    [InlineData(20f, 15f)]
    [InlineData(300f, 315f)]   // -60 clamps to -45
    [InlineData(170f, 15f)]
    [InlineData(181f, 315f)]   // just past half a turn counts as negative
    [InlineData(0f, 0f)]
    [InlineData(-400f, -40f)]  // brought into range once from below
    [InlineData(400f, 15f)]    // 40 after one turn off
    public void ClampsAgainstLimitsAroundZero(float angle, float expected) =>
        Assert.Equal(expected, CamController.ClampAngle(angle, -45f, 15f), 4);
}
