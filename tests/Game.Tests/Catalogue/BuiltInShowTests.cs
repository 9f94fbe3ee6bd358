using System.Numerics;
using Fireworks.Game.Catalogue;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>
/// Every built-in firework, set down, lit and run headless at 60 frames a second until its show is
/// over, judged by what a player would see: bursts high in the sky, a battery's whole grid fired and
/// burst, a stick burned down, a spinner up and popped, blasts with their marks, particles aplenty.
/// Each kind of firework has its line in <see cref="Expected"/>; a new kind fails here until it has one.
/// </summary>
public class BuiltInShowTests
{
    /// <summary>What a player sees of each kind's show, and how many particles it shows at its fullest at least.</summary>
    private static readonly Dictionary<Type, (Action<Show> plays, int particles)> Expected = new()
    {
        [typeof(Rocket)] = (RocketBurstsHighUp, 200),
        [typeof(Battery)] = (BatteryFiresItsGridAndEveryShellBursts, 200),
        [typeof(Firecracker)] = (show => BlastLeavesAMark(show, () => show.Effect<Firecracker>().exploded, 1.4f), 200),
        [typeof(Dynamite)] = (show => BlastLeavesAMark(show, () => show.Effect<Dynamite>().exploded, 2.5f), 200),
        [typeof(BengalFire)] = (BengalBurnsDown, 200),
        [typeof(Spinner)] = (SpinnerLiftsAndPops, 200),
        [typeof(ConfettiCannon)] = (ConfettiFires, 200),
        [typeof(SmokeBomb)] = (SmokeStartsAndStops, 30),
        [typeof(RomanCandle)] = (CandleFiresItsSalvo, 50),
    };

    public static TheoryData<int> Ids() => BuiltInContent.Ids();

    [Fact]
    public void EveryKindOfFireworkIsDescribedHere()
    {
        var kinds = typeof(IFireworkKind).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(IFireworkKind).IsAssignableFrom(t));
        var undescribed = kinds.Where(k => !Expected.ContainsKey(k)).Select(k => k.Name).ToList();
        Assert.True(undescribed.Count == 0,
            $"kinds of firework whose show no test watches: {string.Join(", ", undescribed)}; add to {nameof(Expected)} what a player sees of each");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void TheShowPlaysAsThePlayerExpects(int id)
    {
        var show = new Show(BuiltInContent.Entry(id));
        var kind = FireworkKinds.EffectsOn(show.Firework).Single().GetType();
        Assert.True(Expected.TryGetValue(kind, out var expected), $"{show.Entry.Name}: no test watches a {kind.Name}'s show");
        show.Light();
        expected.plays(show);
        Assert.True(show.MostParticles >= expected.particles, $"{show.Entry.Name}: only {show.MostParticles} particles at most");
        Assert.Empty(show.World.Errors.Reports);
    }

    private static void RocketBurstsHighUp(Show show)
    {
        var rocket = show.Effect<Rocket>();
        show.RunUntil(() => rocket.start, 8f);
        float climbStarts = show.Seconds;
        show.RunUntil(() => rocket.burst, 5f);
        var burst = Assert.Single(show.RootsFrom(rocket.boom!.SceneObject));
        Assert.True(burst.Transform.Position.Y > 20f, $"{show.Entry.Name} burst at {burst.Transform.Position}");
        Assert.Equal(Pyrotechnics.ExplosionTag, burst.Tag);
        Assert.Single(show.RootsFrom(rocket.smoke!.SceneObject));
        Assert.InRange(show.Seconds - climbStarts, rocket.LifeTimeMin - 0.05f, rocket.LifeTimeMax + 0.05f);
        // The spent body waits below the launch site; the burst's stars fill the sky.
        Assert.Equal(-2f, show.Firework.Transform.Position.Y, 3);
        show.RunFor(0.5f);
        Assert.True(burst.GetComponent<Emitter>()!.ParticleCount > 100);
    }

    private static void BatteryFiresItsGridAndEveryShellBursts(Show show)
    {
        var battery = show.Effect<Battery>();
        int tubes = (battery.x_size + 1) * (battery.z_size + 1);
        var chargeNames = battery.Charges.Select(c => c.SceneObject.Name).ToHashSet();
        var shells = new HashSet<Shell>();
        var highestBurst = new List<float>();
        int Bursts() => show.Firework.Children.Count(c => c != null && chargeNames.Contains(c.Name));
        show.RunUntil(() => Bursts() == tubes && !show.World.All<Shell>().Any(), 60f, () =>
        {
            foreach (var shell in show.World.All<Shell>()) shells.Add(shell);
        });
        Assert.Equal(tubes, shells.Count);
        Assert.All(shells, s => Assert.True(s.burst));
        // Shells burst high in the sky; a shell without flight (a mine) bursts in the tube's mouth.
        bool flies = battery.ShellTemplate!.GetComponent<Shell>()!.LifeTimeMax > 0f;
        Assert.All(show.Firework.Children.Where(c => chargeNames.Contains(c.Name)),
            burst => Assert.True(flies ? burst.Transform.Position.Y > 20f : burst.Transform.Position.Y < 2f, $"{show.Entry.Name}: a charge burst at {burst.Transform.Position}"));
        Assert.Equal(tubes, show.Firework.Children.Count(c => c.Name == battery.MuzzleFlash!.SceneObject.Name));
    }

    /// <summary>
    /// The caller passes the condition because the flag that marks the blast differs: smoke on
    /// korsar, boom on DYNAMIT.
    /// </summary>
    private static void BlastLeavesAMark(Show show, Func<bool> exploded, float markSize)
    {
        show.RunUntil(exploded, 10f);
        // The explosion tag is not limited to marks, so the Renderer picks out the mark among the
        // tagged objects.
        var mark = Assert.Single(show.World.FindObjectsWithTag(Pyrotechnics.ExplosionTag), o => o.GetComponent<Renderer>() != null);
        // Just above the launch pad, which would hide it otherwise.
        Assert.Equal(0.008f, mark.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(markSize, markSize, 1f), mark.Transform.LocalScale);
        // The quad lies flat, facing up (its front is -z).
        Assert.True(Vector3.Dot(mark.Transform.TransformDirection(-Vector3.UnitZ), Vector3.UnitY) > 0.999f);
        Assert.True(show.Firework.Transform.Position.Y < 0f, "the body sinks below the ground");
        // The short extra run gives the blast's particles time to appear before the caller checks
        // the peak count.
        show.RunFor(0.2f);
    }

    private static void BengalBurnsDown(Show show)
    {
        var bengal = show.Effect<BengalFire>();
        var sparks = bengal.fire!;
        show.RunUntil(() => bengal.burning, 1f);
        float top = sparks.Transform.Position.Y;
        float lit = show.Seconds;
        show.RunUntil(() => !bengal.burning, 30f);
        Assert.InRange(show.Seconds - lit, 24.6f, 24.9f);
        Assert.InRange(top - sparks.Transform.Position.Y, 1.65f, 1.8f);
        Assert.False(sparks.IsPlaying);
        Assert.False(bengal.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(bengal.GetComponent<Renderer>()!.Materials[2].TextureOffset.Y >= 0.74f);
    }

    private static void SpinnerLiftsAndPops(Show show)
    {
        var spinner = show.Effect<Spinner>();
        float highest = 0f;
        show.RunUntil(() => spinner.stop, 10f, () =>
        {
            if (!spinner.stop) highest = MathF.Max(highest, show.Firework.Transform.Position.Y);
        });
        Assert.True(highest > 10f, $"the spinner only rose to {highest}");
        // It pops where it got to, in the frame its run time ends.
        var pop = Assert.Single(show.RootsFrom(spinner.boom!.SceneObject));
        Assert.InRange(pop.Transform.Position.Y, highest, highest + 1f);
        Assert.Equal(-1f, show.Firework.Transform.Position.Y, 3);
        show.RunFor(0.3f);
    }

    private static void ConfettiFires(Show show)
    {
        var confetti = show.Effect<ConfettiCannon>();
        var cap = show.Firework.GetChild(1);
        show.RunUntil(() => confetti.fired, 1f);
        show.RunFor(0.5f);
        Assert.True(cap == null, "the cap is gone");
        Assert.True(confetti.Confetti!.ParticleCount > 200);
        Assert.True(confetti.GetComponent<AudioSource>()!.PlayCount == 1);
    }

    private static void SmokeStartsAndStops(Show show)
    {
        var smoke = show.Effect<SmokeBomb>();
        show.RunUntil(() => smoke.started, 8f);
        float started = show.Seconds;
        show.RunFor(2f);
        Assert.True(smoke.Smoke!.IsPlaying && smoke.Smoke.ParticleCount > 10);
        show.RunUntil(() => smoke.stop, smoke.LifeTimeMax + 1f);
        Assert.InRange(show.Seconds - started, smoke.LifeTimeMin - 0.05f, smoke.LifeTimeMax + 0.05f);
        Assert.False(smoke.Smoke.IsPlaying);
        Assert.False(show.Firework.GetChild(1).GetComponent<AudioSource>()!.IsPlaying);
    }

    private static void CandleFiresItsSalvo(Show show)
    {
        var candle = show.Effect<RomanCandle>();
        show.RunUntil(() => candle.fired, 8f);
        int mostStars = 0;
        show.RunUntil(() => !candle.Salvo!.IsAlive, 15f, () => mostStars = Math.Max(mostStars, candle.Salvo!.ParticleCount));
        Assert.InRange(mostStars, 2, 8);
    }
}
