/*
 * Lays out a row of fireworks with ShowField, taps one and compares when the others light. Link
 * takes indexes into that row and an optional burn time. Times come from two places: field.LitAt
 * holds the time of the frame in which a firework was first seen lit, while FuseLinks.LitTimes is
 * checked more tightly, without a frame's margin.
 */
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;
using static Fireworks.Game.Tests.Shows.ShowField;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// Fuse links in the game scene: fire runs from a lit firework along its fuses and lights the next
/// ones when the spark arrives, on time to the step, along chains and fans, once round a loop.
/// </summary>
public class FuseLinkTests
{
    /// <summary>
    /// One simulation step, allowed as lateness because LitAt is noted only after a frame.
    /// </summary>
    private const double Step = 1.0 / 60.0;

    [Fact]
    public void AChainOfThreeLightsAtItsBurnTimes()
    {
        using var field = new ShowField(3, new[] { Link(0, 1, 1.0f), Link(1, 2, 2.5f) });
        field.TapFirework(0);
        double lit = field.LitAt[0] ?? throw new Xunit.Sdk.XunitException("the tap did not light the first firework");
        field.Run(5f);
        Assert.InRange(field.LitAt[1]!.Value - lit, 1.0 - 1e-6, 1.0 + Step + 1e-6);
        // 1.0 + 2.5 = 3.5 seconds. The margin is still a single step after two fuses, so lateness
        // must not add up along the chain.
        Assert.InRange(field.LitAt[2]!.Value - lit, 3.5 - 1e-6, 3.5 + Step + 1e-6);
        Assert.Empty(field.Player.World.Errors.Reports);
    }

    [Fact]
    public void ABurnTimeByLengthTakesHalfASecondAMetre()
    {
        using var field = new ShowField(2, new[] { Link(0, 1) });
        // The link gives no burn time, so it follows from the length: 3 m between neighbours at
        // half a second a metre is 1.5 s.
        Assert.Equal(1.5f, FuseLinks.Instance!.Links[0].BurnSeconds, 3);
        field.TapFirework(0);
        double lit = field.LitAt[0]!.Value;
        field.Run(2.5f);
        Assert.InRange(field.LitAt[1]!.Value - lit, 1.5 - 1e-6, 1.5 + Step + 1e-6);
    }

    [Fact]
    public void AFanLightsEveryFireworkItReaches()
    {
        using var field = new ShowField(4, new[] { Link(1, 0, 0.5f), Link(1, 2, 1f), Link(1, 3, 2f) });
        field.TapFirework(1);
        field.Run(3f);
        // Checked before the order, since comparing a null time gives false and would be reported
        // as a wrong order.
        Assert.All(field.LitAt, at => Assert.NotNull(at));
        Assert.True(field.LitAt[0] < field.LitAt[2] && field.LitAt[2] < field.LitAt[3], "the fan did not light by its burn times");
    }

    [Fact]
    public void ALoopLightsEachFireworkOnce()
    {
        using var field = new ShowField(3, new[] { Link(0, 1, 1f), Link(1, 2, 1f), Link(2, 0, 1f) });
        field.TapFirework(0);
        double lit = field.LitAt[0]!.Value;
        // The loop closes after 3 seconds, so 5 leaves time for the fire to come round and relight
        // the first firework if it could.
        field.Run(5f);
        var links = FuseLinks.Instance!;
        Assert.All(links.Links, link => Assert.True(link.Arrived));
        // The fire that comes round again finds the first firework burning and leaves it as it is.
        Assert.Equal(lit, links.LitTimes[field.Items[0]], 6);
        Assert.InRange(links.LitTimes[field.Items[2]] - lit, 2.0 - 1e-6, 2.0 + 1e-6);
        Assert.Empty(field.Player.World.Errors.Reports);
    }

    [Fact]
    public void TappingTheMiddleOfAChainLightsItAndWhatFollows()
    {
        using var field = new ShowField(3, new[] { Link(0, 1, 0.5f), Link(1, 2, 0.5f) });
        field.TapFirework(1);
        field.Run(2f);
        // A fuse burns only from its first firework to its second, so the one before the tap stays
        // dark.
        Assert.Null(field.LitAt[0]);
        Assert.NotNull(field.LitAt[1]);
        Assert.NotNull(field.LitAt[2]);
    }

    [Fact]
    public void TheSparkTravelsAlongTheCordAndBurnsItBehind()
    {
        using var field = new ShowField(2, new[] { Link(0, 1, 2f) });
        var link = FuseLinks.Instance!.Links[0];
        field.TapFirework(0);
        field.Run(1f);
        var spark = link.SceneObject.Find(FuseLink.SparkName)!;
        // The cord runs from x = -1.5 to 1.5. After 1 of its 2 seconds the spark should be near
        // the middle; anything from 30% to 70% of the way, x = -0.6 to 0.6, is accepted.
        Assert.InRange(spark.Transform.Position.X, -1.5f + 0.3f * 3f, -1.5f + 0.7f * 3f);
        Assert.True(link.SceneObject.Find(FuseLink.BurntName)!.ActiveSelf, "no burnt cord behind the spark");
        Assert.True(spark.GetComponentInChildren<Engine.Particles.Emitter>()!.IsPlaying, "the spark does not spit sparks");
        field.Run(1.5f);
        Assert.False(spark.GetComponentInChildren<Engine.Particles.Emitter>()!.IsPlaying, "the spark burns on after it arrived");
    }

    [Fact]
    public void AFuseGoesWithItsFirework()
    {
        using var field = new ShowField(2, new[] { Link(0, 1, 1f) });
        var cord = FuseLinks.Instance!.Links[0].SceneObject;
        // The firework at the far end is destroyed here, not the one the fuse starts from; the
        // link and its cord must go all the same.
        field.Player.World.Destroy(field.Items[1].SceneObject);
        field.Player.Wait(2);
        Assert.Empty(FuseLinks.Instance.Links);
        Assert.True(cord.IsDestroyed);
    }
}
