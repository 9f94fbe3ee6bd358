/*
 * Checks how FrameTimeBudget steers a ParticleSystem's particle budget from reported frame times:
 * sustained slow frames lower it, light ones raise it again up to the default. Each report passes
 * the time spent working and the time between frames, in milliseconds.
 */
using Fireworks.Engine.Particles;

namespace Fireworks.Engine.Tests.Particles;

public class FrameTimeBudgetTests
{
    public static TheoryData<string, double, double, bool> Frames => new()
    {
        { "frames twice too slow", 28.0, 28.0, true },
        { "frames well under the target", 8.0, 8.0, false },
        { "a present that waits for the display's refresh", 16.6, 16.7, false },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void SlowFramesLowerTheBudgetAndFramesThatKeepUpDoNot(string name, double workMs, double intervalMs, bool lowered)
    {
        var particles = new ParticleSystem();
        var budget = new FrameTimeBudget();
        for (int i = 0; i < 30; i++) budget.Report(particles, workMs, intervalMs);
        // The comparison binds tighter than the equality, so this reads lowered == (Budget <
        // DefaultBudget).
        Assert.True(lowered == particles.Budget < ParticleSystem.DefaultBudget, $"{name}: budget {particles.Budget:N0}");
        Assert.InRange(particles.Budget, FrameTimeBudget.MinBudget, ParticleSystem.DefaultBudget);
    }

    /// <summary>
    /// The phases build on each other: the cut must come first so that there is something to climb
    /// back from, and the budget must be full again before the single 200 ms frame, or an unchanged
    /// value would prove nothing.
    /// </summary>
    [Fact]
    public void TheBudgetClimbsBackWhenTheFramesGetLighterAndOneStallDoesNotCutIt()
    {
        var particles = new ParticleSystem();
        var budget = new FrameTimeBudget();
        for (int i = 0; i < 30; i++) budget.Report(particles, 30.0, 30.0);
        int low = particles.Budget;
        Assert.True(particles.AlphaBudget < ParticleSystem.DefaultAlphaBudget);
        for (int i = 0; i < 200; i++) budget.Report(particles, 6.0, 16.7);
        Assert.Equal(ParticleSystem.DefaultBudget, particles.Budget);
        budget.Report(particles, 200.0, 200.0);
        Assert.Equal(ParticleSystem.DefaultBudget, particles.Budget);
        Assert.True(low < ParticleSystem.DefaultBudget / 2, $"low budget {low:N0}");
    }
}
