/*
 * Tests AudioAttenuation.Gain by its properties: full up to the minimum distance, silent from the
 * maximum on, strictly falling between them, close to inverse distance when the maximum is remote,
 * and within 0 to 1 even for odd input.
 */
using Fireworks.Engine.Audio;

namespace Fireworks.Engine.Tests.Audio;

public class AudioAttenuationTests
{
    // The distances the fireworks use: rocket, battery shots, dynamite, a plain default.
    [Theory]
    [InlineData(10f, 350f)]
    [InlineData(20f, 250f)]
    [InlineData(20f, 400f)]
    [InlineData(1f, 500f)]
    public void FullInsideTheMinimumSilentFromTheMaximumAndFallingBetween(float min, float max)
    {
        foreach (float d in new[] { 0f, min / 2f, min })
            Assert.Equal(1f, AudioAttenuation.Gain(d, min, max));
        foreach (float d in new[] { max, max * 1.01f, max * 10f })
            Assert.Equal(0f, AudioAttenuation.Gain(d, min, max));

        float previous = 1f;
        // Steps 1 to 999 leave out both ends; for 10 to 350, step 500 is a distance of 180.
        for (int i = 1; i < 1000; i++)
        {
            float d = min + (max - min) * i / 1000f;
            float g = AudioAttenuation.Gain(d, min, max);
            Assert.InRange(g, 0f, 1f);
            Assert.True(g < previous, $"gain at {d} m ({g}) is not below the gain just nearer ({previous})");
            previous = g;
        }
    }

    [Fact]
    public void FarFromTheMaximumItFallsLikeRealSoundHalvingWithEachDoubling()
    {
        // The expected gain is minimum / distance, 10/20 here; the maximum is so far off that its
        // effect vanishes at three decimals.
        Assert.Equal(0.5f, AudioAttenuation.Gain(20f, 10f, 1e7f), 3);
        Assert.Equal(0.25f, AudioAttenuation.Gain(40f, 10f, 1e7f), 3);
        Assert.Equal(0.1f, AudioAttenuation.Gain(100f, 10f, 1e7f), 3);
    }

    [Theory]
    [InlineData(0f, 100f, 5f)]
    [InlineData(50f, 10f, 20f)]
    [InlineData(50f, 10f, 60f)]
    [InlineData(-5f, 100f, 0f)]
    [InlineData(float.NaN, 100f, 10f)]
    [InlineData(10f, float.NaN, 20f)]
    [InlineData(10f, 100f, float.NaN)]
    [InlineData(10f, float.PositiveInfinity, 1e30f)]
    public void OddDistancesFromDataStillGiveAGainBetweenSilenceAndFull(float min, float max, float distance)
    {
        // A NaN result fails too, because .NET's ordering places NaN below 0.
        Assert.InRange(AudioAttenuation.Gain(distance, min, max), 0f, 1f);
    }
}
