using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Catalogue;

/// <summary>
/// How long each firework takes from lighting to its first break: measured by playing it alone in a
/// world of its own, headless, unseen and unheard (a few milliseconds of steps), with the random
/// stream its copy has in a show, so the time is the one it will keep there. Measured the first
/// time a firework's copy is asked for and kept with the catalogue from then on: nothing is measured
/// at start, and a firework the player adds or changes is measured as it is. A piece that never
/// breaks (a fountain, a wheel) counts from the moment its fuse burns out.
/// </summary>
public sealed class BreakTimes
{
    /// <summary>How long after its fuse a firework may take to break before it counts as one that shows at once.</summary>
    private const double LongestRise = 12;

    /// <summary>How long a firework's sparks may go on after its break before the measure stops.</summary>
    private const double LongestShow = 120;

    /// <summary>Seconds without a glowing spark after which a show is over.</summary>
    private const double Dark = 1;

    private readonly Dictionary<(Pyrotechnics, ulong), float> _measured = new();
    private readonly Dictionary<Pyrotechnics, float> _durations = new();

    /// <summary>
    /// The seed of the random stream of the <paramref name="copy"/>th copy of firework
    /// <paramref name="id"/> in a show: a show's firework draws from a stream of its own (see
    /// <see cref="RandomStream"/>), so it rises the same however the rest of the show is changed.
    /// </summary>
    public static ulong StreamSeed(ulong worldSeed, int id, int copy) => RandomStream.SeedFor(worldSeed, id, copy);

    /// <summary>Seconds from lighting the <paramref name="copy"/>th copy of <paramref name="template"/> to its first break, in a world seeded <paramref name="worldSeed"/>.</summary>
    public float Of(Pyrotechnics template, ulong worldSeed, int copy)
    {
        ulong seed = StreamSeed(worldSeed, template.Id, copy);
        if (_measured.TryGetValue((template, seed), out float seconds)) return seconds;
        seconds = Measure(template, seed);
        _measured[(template, seed)] = seconds;
        return seconds;
    }

    /// <summary>
    /// Seconds from the first break of <paramref name="template"/> until its last spark is out (its
    /// smoke aside): measured once for each firework, on its first copy's stream, since it tells a
    /// script's reader how long an effect shows rather than to the step.
    /// </summary>
    public float DurationOf(Pyrotechnics template, ulong worldSeed)
    {
        if (_durations.TryGetValue(template, out float seconds)) return seconds;
        seconds = MeasureDuration(template, StreamSeed(worldSeed, template.Id, 0));
        _durations[template] = seconds;
        return seconds;
    }

    /// <summary>Whether the break time of that copy has been measured already (asking for it then costs nothing).</summary>
    public bool Knows(Pyrotechnics template, ulong worldSeed, int copy) => _measured.ContainsKey((template, StreamSeed(worldSeed, template.Id, copy)));

    /// <summary>Plays a copy of <paramref name="template"/> drawing from a stream seeded <paramref name="streamSeed"/>, lights it, and times its first break.</summary>
    public static float Measure(Pyrotechnics template, ulong streamSeed)
    {
        var world = new World(streamSeed);
        var item = world.InstantiateOwnStream(template, Vector3.Zero, Quaternion.Identity, streamSeed);
        world.Step(FixedStepClock.StepSeconds);
        item.Lit = true;
        // The fuse sees the flag in the next step: that step is the moment of lighting.
        double litAt = world.Time.PreciseTime + FixedStepClock.StepSeconds;
        double fuseOut = double.NaN;
        Fuse? fuse = null;
        world.RunAhead(600, () =>
        {
            if (double.IsNaN(fuseOut) && FuseCheck.BurnedOut(item.SceneObject, ref fuse)) fuseOut = world.Time.PreciseTime;
            return !double.IsNaN(item.BrokeAt) || world.Time.PreciseTime > (double.IsNaN(fuseOut) ? litAt : fuseOut) + LongestRise;
        });
        double broke = !double.IsNaN(item.BrokeAt) ? item.BrokeAt : !double.IsNaN(fuseOut) ? fuseOut : litAt;
        return (float)(broke - litAt);
    }

    /// <summary>Plays a copy of <paramref name="template"/> with its sparks, lights it, and times its first break (as <see cref="Measure"/> finds it) to the moment no glowing spark is left.</summary>
    public static float MeasureDuration(Pyrotechnics template, ulong streamSeed)
    {
        float rise = Measure(template, streamSeed);
        var world = new World(streamSeed);
        var item = world.InstantiateOwnStream(template, Vector3.Zero, Quaternion.Identity, streamSeed);
        var sparks = world.GetOrAddSystem<ParticleSystem>();
        world.Step(FixedStepClock.StepSeconds);
        item.Lit = true;
        double broke = world.Time.PreciseTime + FixedStepClock.StepSeconds + rise, darkSince = double.NaN;
        while (world.Time.PreciseTime < broke + LongestShow)
        {
            world.Step(FixedStepClock.StepSeconds);
            double now = world.Time.PreciseTime;
            if (now < broke - 1e-6) continue;
            if (sparks.LiveAdditive > 0) darkSince = double.NaN;
            else if (double.IsNaN(darkSince)) darkSince = now;
            else if (now - darkSince >= Dark) break;
        }
        double end = double.IsNaN(darkSince) ? world.Time.PreciseTime : darkSince;
        return (float)Math.Max(0, end - broke);
    }
}
