using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>The built-in classic shells, lit and watched: each shows the trait it is named for.</summary>
public class ClassicEffectTests
{
    private static Show Lit(string name)
    {
        var show = new Show(BuiltInContent.Catalogue.Entries.Single(e => e.Name == name));
        show.Light();
        return show;
    }

    /// <summary>Runs until the shell's charge has burst in the sky; returns the charge's emitter.</summary>
    private static Emitter Burst(Show show)
    {
        string charge = show.Effect<Battery>().Charges[0].SceneObject.Name;
        SceneObject? burst = null;
        show.RunUntil(() => (burst = show.Firework.Children.FirstOrDefault(c => c != null && c.Name == charge)) != null, 15f);
        show.RunFor(Show.Frame);
        return burst!.GetComponent<Emitter>()!;
    }

    private static Vector3 MeanColour(ParticlePool pool) =>
        Enumerable.Range(0, pool.Count).Aggregate(Vector3.Zero, (sum, i) => sum + new Vector3(pool.R[i], pool.G[i], pool.B[i])) / pool.Count;

    /// <summary>The mean colour the pool's particles show now (start colour times colour over life), as shares of its sum: its hue, whatever its brightness.</summary>
    private static Vector3 ShownHue(ParticlePool pool)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < pool.Count; i++)
        {
            var m = pool.ColorLut[(int)(Math.Clamp(pool.Age[i] / pool.Life[i], 0f, 1f) * ParticlePool.LutLast)];
            sum += new Vector3(pool.R[i] * m.X, pool.G[i] * m.Y, pool.B[i] * m.Z);
        }
        return sum / (sum.X + sum.Y + sum.Z);
    }

    private static void AssertSilver(Vector3 hue, string what) =>
        Assert.True(hue.Z >= 0.95f * hue.X && hue.X - hue.Z < 0.03f, $"{what} are not silver: red, green, blue shares {hue}");

    [Fact]
    public void AStrobeShellsStarsAreDarkInSomeFramesAndBrightInOthers()
    {
        var show = Lit("White Strobe");
        var pool = show.Particles.PoolOf(Burst(show))!;
        show.RunFor(0.5f);
        int litFrames = 0, darkFrames = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            show.RunFor(Show.Frame);
            if (pool.Lit(0)) litFrames++; else darkFrames++;
            int lit = Enumerable.Range(0, pool.Count).Count(pool.Lit);
            Assert.InRange(lit, 1, pool.Count - 1);
        }
        Assert.True(litFrames >= 10 && darkFrames >= 10, $"lit in {litFrames} frames, dark in {darkFrames}");
    }

    [Fact]
    public void ACrossettesStarsEachBecomeFourAtTheirSplitTime()
    {
        var show = Lit("Silver Crossette");
        var burst = Burst(show);
        var split = burst.Settings.SubEmitters.Single(s => s.Trigger == SubEmitterTrigger.Death).Template!;
        int stars = burst.ParticleCount;
        Assert.True(stars >= 30);
        show.RunFor(0.9f);
        Assert.Equal(stars, burst.ParticleCount);
        Assert.Equal(0, show.Particles.PoolOf(split)?.Count ?? 0);

        show.RunFor(0.15f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.Equal(4 * stars, show.Particles.PoolOf(split)!.Count);
    }

    [Fact]
    public void ACrossettesStarsKeepTheirSilverAfterTheSplitTrailsAndAll()
    {
        var show = Lit("Silver Crossette");
        var burst = Burst(show);
        var split = burst.Settings.SubEmitters.Single(s => s.Trigger == SubEmitterTrigger.Death).Template!;
        show.RunFor(0.9f);
        var before = ShownHue(show.Particles.PoolOf(burst)!);
        AssertSilver(before, "the stars before the split");
        foreach (float after in new[] { 0.3f, 0.6f, 0.9f })
        {
            show.RunFor(0.3f);
            var pool = show.Particles.PoolOf(split)!;
            Assert.True(pool.Count > 0, $"no split stars {after} s after the split");
            var hue = ShownHue(pool);
            AssertSilver(hue, $"the split stars {after} s after the split");
            Assert.True(Vector3.Distance(before, hue) < 0.03f, $"the stars were {before} before the split and are {hue} {after} s after");
            var trail = pool.Settings.SubEmitters.Single(s => s.Trigger == SubEmitterTrigger.Trail).Template!;
            AssertSilver(ShownHue(show.Particles.PoolOf(trail)!), $"the split stars' trails {after} s after the split");
        }
    }

    [Fact]
    public void ATimeRainsStarsCrackleOnlyAfterTheirDelayAndThenWhileTheyBurn()
    {
        var show = Lit("Time Rain");
        var burst = Burst(show);
        var crackle = burst.Settings.SubEmitters.Single(s => s.FromAge > 0f);
        float delay = crackle.FromAge;
        Assert.InRange(delay, 1f, 3f);
        int PopsNow() => show.Particles.PoolOf(crackle.Template!)?.Count ?? 0;

        show.RunFor(delay - 0.1f, () => Assert.Equal(0, PopsNow()));
        // From the delay on, pops come and go for seconds: dozens alive at any moment, each
        // gone in well under a tenth of a second, so a second sees hundreds.
        show.RunFor(0.3f);
        var alive = new List<int>();
        show.RunFor(2.5f, () => alive.Add(PopsNow()));
        Assert.True(alive.Min() >= 20, $"as few as {alive.Min()} pops at once while the stars crackle");
        Assert.True(alive.Average() >= 40, $"{alive.Average():0} pops at once on average");
    }

    [Fact]
    public void ADoubleBreakBurstsTwiceFromTheSameSpot()
    {
        var show = Lit("Double Break");
        var first = Burst(show);
        var second = first.SceneObject.GetChild(0).GetComponent<Emitter>()!;
        float firstAt = show.Seconds;
        Assert.True(first.ParticleCount > 100);
        Assert.Equal(0, second.ParticleCount);
        show.RunUntil(() => second.ParticleCount > 0, 2f);
        Assert.InRange(show.Seconds - firstAt, 1f, 1.2f);
        Assert.True(second.ParticleCount > 100);
        // The second, smaller burst opens around the place of the first.
        var pool = show.Particles.PoolOf(second)!;
        var centre = Enumerable.Range(0, pool.Count).Aggregate(Vector3.Zero, (sum, i) => sum + new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i])) / pool.Count;
        Assert.True(Vector3.Distance(centre, first.Transform.Position) < 1f, $"second break at {centre}, first at {first.Transform.Position}");
    }

    [Fact]
    public void APistilsCoreAndShellDifferInColourAndTheCoreStaysInside()
    {
        var show = Lit("Green-Pistil Peony");
        var shell = Burst(show);
        var core = shell.SceneObject.GetChild(0).GetComponent<Emitter>()!;
        show.RunFor(0.6f);
        var shellPool = show.Particles.PoolOf(shell)!;
        var corePool = show.Particles.PoolOf(core)!;
        var shellColour = MeanColour(shellPool);
        var coreColour = MeanColour(corePool);
        Assert.True(shellColour.X > 2f * shellColour.Y, $"the shell is not red: {shellColour}");
        Assert.True(coreColour.Y > 2f * coreColour.X, $"the core is not green: {coreColour}");
        float Reach(ParticlePool p) => Enumerable.Range(0, p.Count).Average(i => Vector3.Distance(new Vector3(p.PX[i], p.PY[i], p.PZ[i]), shell.Transform.Position));
        Assert.True(Reach(corePool) < 0.6f * Reach(shellPool));
    }
}
