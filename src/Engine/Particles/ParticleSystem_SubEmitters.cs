/*
 * Lets particles start other emitter templates, either at the spot where they die or along their
 * path while they live. Both routes ask SubPoolFor for the template's one shared pool, made on
 * first need and kept from then on. A death goes through OnParticleDeath, which needs _dying set
 * beforehand and spawns nothing itself: it records an instance, whose timeline RunSubPools
 * advances after simulating that sub-pool. EmitTrails keeps no instance and spawns straight into
 * the target pool. The order and number of random draws shape the result, so moving a draw or an
 * early exit changes what is emitted.
 */
using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Particles;

public sealed partial class ParticleSystem
{
    private readonly List<SubPool> _subPools = new();
    /// <summary>
    /// Keyed by object identity. A null value is a remembered answer, "this template has no
    /// emitter", and not a missing entry.
    /// </summary>
    private readonly Dictionary<ObjectTemplate, SubPool?> _subPoolByTemplate = new(ReferenceEqualityComparer.Instance);
    private Action<ParticlePool, int>? _onDeathCache;
    /// <summary>
    /// Counts down from the top of the stream numbers: the first sub-pool takes ulong.MaxValue, the
    /// second ulong.MaxValue - 1. Templates without an emitter use up no number.
    /// </summary>
    private long _subPoolsMade;

    /// <summary>The stream of the pool whose particles are dying now: their sub-emitters draw from it.</summary>
    private GameRandom? _dying;

    private Action<ParticlePool, int> _onDeath => _onDeathCache ??= OnParticleDeath;

    /// <summary>
    /// The particles of one sub-emitter template, shared by every particle that starts it, with the
    /// template's cycles still running at the places where particles died.
    /// </summary>
    private sealed class SubPool
    {
        public SubPool(Emitter template, GameRandom random)
        {
            Template = template;
            Random = random;
            // The pool holds world positions because its particles come from many parents; both
            // callers convert local-space parents before handing over a place or velocity.
            Pool = new ParticlePool(template.Settings, alwaysWorld: true);
            Bursts = SortedBursts(template.Settings);
        }

        public readonly Emitter Template;
        /// <summary>For the deaths and trails of the pool's particles, which come from many instances.</summary>
        public readonly GameRandom Random;
        public readonly ParticlePool Pool;
        public readonly ParticleBurst[] Bursts;
        public readonly List<Instance> Instances = new();
    }

    /// <summary>
    /// A struct, so reading one from the list gives a copy, and changes last only when it is
    /// written back.
    /// </summary>
    private struct Instance
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Color? Color;
        public EmissionTimeline Timeline;
        /// <summary>Drawn from the stream of the particle that died, so its lineage alone decides what it emits.</summary>
        public GameRandom Random;
        /// <summary>
        /// True until the first advance, which then runs with zero elapsed time, so a new instance
        /// starts at the beginning of its timeline and not a frame into it.
        /// </summary>
        public bool Fresh;
    }

    private static bool HasDeathSubs(EmitterSettings s)
    {
        foreach (var sub in s.SubEmitters)
            if (sub.Trigger == SubEmitterTrigger.Death && sub.Template is not null) return true;
        return false;
    }

    private static bool HasTrailSubs(EmitterSettings s)
    {
        foreach (var sub in s.SubEmitters)
            if (sub.Trigger == SubEmitterTrigger.Trail && sub.Template is not null) return true;
        return false;
    }

    /// <summary>The sub-pool of a template, or null when its root carries no emitter.</summary>
    private SubPool? SubPoolFor(ObjectTemplate template)
    {
        if (_subPoolByTemplate.TryGetValue(template, out var found)) return found;
        var emitter = template.Root.GetComponent<Emitter>();
        // Streams after the emitters' (joined ones count up from 0), in the order sub-pools are first needed.
        var created = emitter is null ? null : new SubPool(emitter, GameRandom.Stream(_seed, ulong.MaxValue - (ulong)_subPoolsMade++));
        if (created is not null) _subPools.Add(created);
        _subPoolByTemplate[template] = created;
        return created;
    }

    /// <summary>
    /// Reads the dying particle's slot i, so it must run before that slot is reused or overwritten.
    /// </summary>
    private void OnParticleDeath(ParticlePool pool, int i)
    {
        var position = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
        var velocity = new Vector3(pool.VX[i], pool.VY[i], pool.VZ[i]);
        if (pool.LocalSpace)
        {
            position = Vector3.Transform(position, pool.ToWorld);
            // TransformNormal leaves out the translation, which belongs to places and not to
            // velocities.
            velocity = Vector3.TransformNormal(velocity, pool.ToWorld);
        }
        foreach (var sub in pool.Settings.SubEmitters)
        {
            if (sub.Trigger != SubEmitterTrigger.Death || sub.Template is null) continue;
            var parent = _dying!;
            // A probability of 1 draws nothing from the parent stream. With 0.25, a draw of 0.3
            // skips the template and 0.2 starts it.
            if (sub.Probability < 1f && parent.Value() > sub.Probability) continue;
            var target = SubPoolFor(sub.Template);
            if (target is null) continue;
            var s = target.Pool.Settings;
            // One seed is taken from the parent and the instance draws from its own stream after
            // that, so however much it emits, the parent's later draws stay the same.
            var random = new GameRandom(parent.NextSeed());
            target.Instances.Add(new Instance
            {
                Position = position,
                Velocity = velocity * sub.InheritVelocity,
                Color = sub.InheritColor ? CurrentColor(pool, i) : null,
                Timeline = EmissionTimeline.Start(random.Range(s.StartDelayMin, s.StartDelayMax)),
                Random = random,
                Fresh = true,
            });
        }
    }

    /// <summary>Every live particle of <paramref name="pool"/> sheds its trail templates' rate along this frame's path, drawing from <paramref name="rnd"/>.</summary>
    private void EmitTrails(ParticlePool pool, GameRandom rnd)
    {
        foreach (var sub in pool.Settings.SubEmitters)
        {
            if (sub.Trigger != SubEmitterTrigger.Trail || sub.Template is null) continue;
            var target = SubPoolFor(sub.Template);
            // A pool that trails into itself is skipped: spawning would add to the very pool the
            // loop below is walking.
            if (target is null || ReferenceEquals(target.Pool, pool)) continue;
            var t = target.Template;
            float expected = t.Settings.RateOverTime * _dt;
            if (expected <= 0f) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                if (pool.Age[i] < sub.FromAge) continue;
                // The fraction becomes a chance: at a rate of 30 and a step of 1/60 s, expected is
                // 0.5, so a draw of 0.7 gives 1 particle and 0.3 gives none.
                int want = (int)(expected + rnd.Value());
                if (want == 0) continue;
                var (keep, grow) = Thin(want, t.Settings.Blend, rnd);
                if (keep == 0) continue;
                var position = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
                var velocity = new Vector3(pool.VX[i], pool.VY[i], pool.VZ[i]);
                if (pool.LocalSpace)
                {
                    position = Vector3.Transform(position, pool.ToWorld);
                    velocity = Vector3.TransformNormal(velocity, pool.ToWorld);
                }
                // The start of the path is worked back from the current velocity as a straight
                // line: at 60 units/s and 1/60 s it lies 1 unit behind. Each spawn below gets its
                // own random moment within the step.
                var src = new Source
                {
                    Pool = target.Pool,
                    Position = position,
                    PreviousPosition = position - velocity * _dt,
                    Rotation = Quaternion.Identity,
                    StartColor = t.StartColor,
                    StartRotation = t.StartRotation,
                    InheritedColor = sub.InheritColor ? CurrentColor(pool, i) : null,
                    InheritedVelocity = velocity * sub.InheritVelocity,
                    Random = rnd,
                };
                for (int k = 0; k < keep; k++) Spawn(ref src, rnd.Value() * _dt, grow, k);
            }
        }
    }

    private static Vector3 SubPoolGravity(SubPool sp) => new(0f, -EarthGravity * sp.Pool.Settings.Gravity, 0f);

    /// <summary>
    /// Count is read again on each turn, so a sub-pool appended during the walk is still reached in
    /// this call.
    /// </summary>
    private void RunSubPools()
    {
        // Sub-pools may start further sub-pools (a break whose stars crackle): walk by index.
        for (int p = 0; p < _subPools.Count; p++)
        {
            var sp = _subPools[p];
            Simulate(sp.Pool, SubPoolGravity(sp), Wind, sp.Random);
            var list = sp.Instances;
            // Backwards, because RemoveSwap fills the hole with the last entry: removing index 1
            // of 3 moves entry 2 there, which has already been advanced.
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var inst = list[i];
                _source = new Source
                {
                    Pool = sp.Pool,
                    Position = inst.Position,
                    PreviousPosition = inst.Position,
                    Rotation = Quaternion.Identity,
                    StartColor = sp.Template.StartColor,
                    StartRotation = sp.Template.StartRotation,
                    InheritedColor = inst.Color,
                    InheritedVelocity = inst.Velocity,
                    Random = inst.Random,
                };
                // A sub-emitter plays one cycle where its particle died, even from a looping template.
                bool running = inst.Timeline.Advance(sp.Pool.Settings, sp.Bursts, inst.Fresh ? 0f : _dt, looping: false, _emit);
                inst.Fresh = false;
                // Without this write-back the timeline's progress and the cleared Fresh flag would
                // be lost with the copy.
                if (running) list[i] = inst;
                else RemoveSwap(list, i);
            }
            // Waits for running instances too, as they may still emit. The SubPool itself stays
            // listed, so a later death reuses it and its random stream; the capacity check avoids
            // releasing an empty pool every frame.
            if (sp.Pool.Count == 0 && list.Count == 0 && sp.Pool.Capacity > 0) sp.Pool.Release();
        }
    }

    /// <summary>
    /// Removes without shifting the rest, at the cost of the list's order.
    /// </summary>
    private static void RemoveSwap(List<Instance> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    private static Color CurrentColor(ParticlePool pool, int i)
    {
        // The clamp keeps the table index within 0 to LutLast even when the age has passed the
        // lifetime, as it can for a dying particle.
        float t = Math.Clamp(pool.Age[i] / pool.Life[i], 0f, 1f);
        var m = pool.ColorLut[(int)(t * ParticlePool.LutLast)];
        return new Color(pool.R[i] * m.X, pool.G[i] * m.Y, pool.B[i] * m.Z, pool.A[i] * m.W);
    }
}
