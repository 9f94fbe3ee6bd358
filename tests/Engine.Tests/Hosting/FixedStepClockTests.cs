/*
 * Checks how FixedStepClock turns the real length of each drawn frame into a whole number of steps
 * of 1/60 s. The clock carries state from one StepsFor call to the next, so each test keeps a
 * single clock for its whole run of frames.
 */
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Tests.Hosting;

public class FixedStepClockTests
{
    [Theory]
    [InlineData(24.0)]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    [InlineData(240.0)]
    public void StepsKeepPaceWithRealTimeAtAnyDisplayRate(double fps)
    {
        var clock = new FixedStepClock();
        int steps = 0, most = 0;
        for (int frame = 0; frame < fps * 3; frame++)
        {
            int n = clock.StepsFor(1.0 / fps);
            steps += n;
            most = Math.Max(most, n);
        }
        // Three seconds owe 180 steps; rounding may leave the last one still due.
        Assert.InRange(steps, 179, 180);
        // At 24 frames a second each frame owes 2.5 steps, so the busiest runs 3; at 144 it runs
        // 1.
        Assert.Equal((int)Math.Ceiling(60.0 / fps), most);
    }

    [Fact]
    public void A60HzDisplayWithJitterRunsOneStepEveryFrame()
    {
        var clock = new FixedStepClock();
        // The two lengths lie just below and just above 1/60 s (0.016667). Plain accumulation
        // would give no step for the very first frame.
        for (int frame = 0; frame < 600; frame++)
            Assert.Equal(1, clock.StepsFor(frame % 2 == 0 ? 0.01656 : 0.01677));
    }

    [Fact]
    public void SlowFramesRunAtMostTheCapAndGameTimeSlowsInstead()
    {
        var clock = new FixedStepClock();
        for (int frame = 0; frame < 10; frame++) Assert.Equal(FixedStepClock.MaxStepsPerFrame, clock.StepsFor(0.5));
        // Each frame of 0.5 s owes 30 steps; the time beyond the cap is dropped and added up here.
        Assert.Equal(10 * (0.5 - FixedStepClock.MaxStepsPerFrame / 60.0), clock.DroppedSeconds, 6);
        // Once frames are quick again nothing owed is caught up in a rush.
        Assert.Equal(1, clock.StepsFor(1.0 / 60.0));
    }
}
