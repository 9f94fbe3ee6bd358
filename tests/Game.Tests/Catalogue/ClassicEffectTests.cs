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
