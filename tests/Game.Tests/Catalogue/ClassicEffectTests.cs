/*
 * Lights built-in shells by catalogue name in a stepped world and checks, mostly from the live
 * particle pools, that each shows its trait. A test calls Lit to place and light the firework;
 * those fired from a battery then mostly use Burst, which steps until a copy of the first charge
 * hangs under the firework. From there RunFor moves time on between readings of counts, positions
 * and colours. Waits after Burst count from one frame past the charge's appearance, not from
 * lighting, so changing Burst shifts the timing windows of the tests that use it.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>The built-in classic shells, lit and watched: each shows the trait it is named for.</summary>
public class ClassicEffectTests
{
    /// <summary>
    /// Single makes a misspelt or duplicated catalogue name fail at once. The Show constructor has
    /// already stepped the world one frame, so the firework is lit only after that first step.
    /// </summary>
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
        // The condition assigns as it tests, so burst holds the found copy when the loop ends.
        // RunUntil throws after 15 s, so the code below never sees a null.
        show.RunUntil(() => (burst = show.Firework.Children.FirstOrDefault(c => c != null && c.Name == charge)) != null, 15f);
        // Callers read ParticleCount as soon as this returns, for example to demand at least 30
        // crossette stars, so one more frame runs first.
        show.RunFor(Show.Frame);
        return burst!.GetComponent<Emitter>()!;
    }

    /// <summary>
    /// Averages the colours stored per particle, without the colour over life that ShownHue
    /// applies. An empty pool gives NaN, which fails the comparisons made on the result.
    /// </summary>
    private static Vector3 MeanColour(ParticlePool pool) =>
        Enumerable.Range(0, pool.Count).Aggregate(Vector3.Zero, (sum, i) => sum + new Vector3(pool.R[i], pool.G[i], pool.B[i])) / pool.Count;

    /// <summary>The mean colour the pool's particles show now (start colour times colour over life), as shares of its sum: its hue, whatever its brightness.</summary>
    private static Vector3 ShownHue(ParticlePool pool)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < pool.Count; i++)
        {
            // The age share of life picks the table entry: a particle at half its life reads entry
            // LutLast / 2, rounded down. The clamp keeps an age past the life on entry LutLast.
            var m = pool.ColorLut[(int)(Math.Clamp(pool.Age[i] / pool.Life[i], 0f, 1f) * ParticlePool.LutLast)];
            sum += new Vector3(pool.R[i] * m.X, pool.G[i] * m.Y, pool.B[i] * m.Z);
        }
        return sum / (sum.X + sum.Y + sum.Z);
    }

    /// <summary>
    /// Compares red with blue only. Shares of 0.34 red and 0.33 blue pass, since 0.33 is above 0.95
    /// × 0.34 = 0.323; 0.36 and 0.31 fail, since 0.31 is below 0.342.
    /// </summary>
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
            // At least one star is lit and at least one dark in each sampled frame, so stars that
            // all blinked in step would fail here.
            Assert.InRange(lit, 1, pool.Count - 1);
        }
        // The counters follow pool slot 0 alone. A steady light would give 60 and 0; the slot must
        // be lit in 10 to 50 of the 60 frames.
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
        // The split template may have no pool before its first particle, so a missing pool counts
        // as zero.
        Assert.Equal(0, show.Particles.PoolOf(split)?.Count ?? 0);

        // This reaches 1.05 s after Burst, so the split must fall between 0.9 s and then. The
        // exact count, 120 for 30 stars, also needs the new stars to be still alive.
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
        // The waits add up, and the value after serves only the messages. It counts from the 0.9 s
        // reading, so the first pass looks at 1.2 s after Burst.
        foreach (float after in new[] { 0.3f, 0.6f, 0.9f })
        {
            show.RunFor(0.3f);
            var pool = show.Particles.PoolOf(split)!;
            Assert.True(pool.Count > 0, $"no split stars {after} s after the split");
            var hue = ShownHue(pool);
            AssertSilver(hue, $"the split stars {after} s after the split");
            // Two hues can both pass as silver and still differ, so the drift from the hue before
            // the split is limited as well.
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
        // The crackle is recognised as the one sub-emitter that starts at an age above zero; a
        // second such sub-emitter would make Single throw.
        var crackle = burst.Settings.SubEmitters.Single(s => s.FromAge > 0f);
        float delay = crackle.FromAge;
        Assert.InRange(delay, 1f, 3f);
        int PopsNow() => show.Particles.PoolOf(crackle.Template!)?.Count ?? 0;

        // Stopping 0.1 s short leaves room for the exact frame of the first pop. The 0.3 s run
        // below then starts the count 0.2 s past the delay.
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
    public void ACrackleIsHundredsOfSmallPopsSpreadOverTime()
    {
        var show = Lit("Crackling Rocket");
        var rocket = show.Effect<Rocket>();
        show.RunUntil(() => rocket.burst, 10f);
        // The rocket's burst is a root object of the world, not a child of the firework, so it is
        // found by its template's name and not through Burst.
        var burst = show.RootsFrom(rocket.boom!.SceneObject).Single().GetComponent<Emitter>()!;
        var pop = burst.Settings.SubEmitters.Single(s => s.Trigger == SubEmitterTrigger.Death).Template!;
        var alive = new List<int>();
        show.RunFor(3f, () => alive.Add(show.Particles.PoolOf(pop)?.Count ?? 0));
        // Each pop lives a few hundredths of a second, so what is alive at once is a small share
        // of all the pops; a crackle of a few dozen pops would never show a hundred at once.
        Assert.True(alive.Max() >= 100, $"at most {alive.Max()} pops at once");
        // Turns frames into seconds: 24 frames with 30 or more pops make 0.4 s. The frames need
        // not follow one another.
        float crackling = alive.Count(n => n >= 30) * Show.Frame;
        Assert.True(crackling >= 0.4f, $"the crackle lasts {crackling:0.00} s");
    }

    [Fact]
    public void AZCakesBurstsDrawAZ()
    {
        var show = Lit("Lightning Z-Cake");
        var battery = show.Effect<Battery>();
        var fired = new List<Shell>();
        var bursts = new Dictionary<Shell, Vector3>();
        show.RunFor(10f, () =>
        {
            foreach (var shell in show.Firework.GetComponentsInChildren<Shell>())
            {
                // Keeps the shells in the order they first appear, which the split into three
                // strokes below relies on. The bursts map keeps only the position in the first
                // frame a shell is seen burst.
                if (!fired.Contains(shell)) fired.Add(shell);
                if (shell.burst && !bursts.ContainsKey(shell)) bursts[shell] = shell.Transform.Position;
            }
        });
        Assert.Equal(15, bursts.Count);
        // In the cake's own axes, as the audience in front of it sees them: x to its right, y up.
        var toCake = Quaternion.Inverse(battery.Transform.Rotation);
        var at = fired.Select(s => Vector3.Transform(bursts[s] - battery.Transform.Position, toCake)).ToList();
        // Firing order gives the strokes: shells 0 to 4 are the top bar, 5 to 9 the diagonal and
        // 10 to 14 the bottom bar.
        var top = at.GetRange(0, 5);
        var diagonal = at.GetRange(5, 5);
        var bottom = at.GetRange(10, 5);
        foreach (var (bar, name) in new[] { (top, "top"), (bottom, "bottom") })
        {
            Assert.True(bar.Max(p => p.Y) - bar.Min(p => p.Y) < 3f, $"the {name} bar is not level: {string.Join(", ", bar)}");
            Assert.True(bar.Zip(bar.Skip(1)).All(p => p.Second.X > p.First.X + 4f), $"the {name} bar does not run left to right: {string.Join(", ", bar)}");
            // Stricter than the gaps alone: four gaps of just over 4 give only 16, so they must
            // average more than 6.
            Assert.True(bar[^1].X - bar[0].X > 24f);
        }
        Assert.True(top.Min(p => p.Y) > bottom.Max(p => p.Y) + 14f);
        Assert.True(diagonal.Zip(diagonal.Skip(1)).All(p => p.Second.X < p.First.X - 3f && p.Second.Y < p.First.Y - 1.5f),
            $"the diagonal does not run from the top right down to the bottom left: {string.Join(", ", diagonal)}");
        Assert.True(diagonal.All(p => p.Y < top.Min(q => q.Y) && p.Y > bottom.Max(q => q.Y)));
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
        // Stops in the first frame the second emitter has particles, so their mean position below
        // still marks where the break opened.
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
        // Both distances are measured from the shell's emitter. They are averages: with the
        // shell's stars 10 m out on average, the core's must average under 6 m.
        float Reach(ParticlePool p) => Enumerable.Range(0, p.Count).Average(i => Vector3.Distance(new Vector3(p.PX[i], p.PY[i], p.PZ[i]), shell.Transform.Position));
        Assert.True(Reach(corePool) < 0.6f * Reach(shellPool));
    }
}
