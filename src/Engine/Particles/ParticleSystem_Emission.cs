using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>Above this share of the budget, new emissions start to thin out.</summary>
    private const float ThinningStarts = 0.75f;

    /// <summary>Thinned particles grow at most this much, so a thinned finale still fills the sky.</summary>
    private const float MaxThinnedGrowth = 1.6f;

    private const int MaxFlashes = 32;

    private long _askedThisFrame, _thinnedThisFrame;
    private long _askedRecently, _thinnedRecently;
    private EmissionTimeline.Emit? _emitCache;
    private Source _source;

    private EmissionTimeline.Emit _emit => _emitCache ??= EmitFromSource;

    /// <summary>What the emission in progress comes from: an emitter of the scene or a sub-emitter at a particle.</summary>
    private struct Source
    {
        public ParticlePool Pool;
        public Vector3 Position;
        public Vector3 PreviousPosition;
        public Quaternion Rotation;
        public ParticleColor StartColor;
        public float StartRotation;
        public Color? InheritedColor;
        public Vector3 InheritedVelocity;
        /// <summary>Seconds the emitter has played at the end of this frame (turns a spinning shape).</summary>
        public float Clock;
        /// <summary>The scene emitter emitting; none for a sub-emitter at a particle.</summary>
        public EmitterRuntime? Runtime;
        /// <summary>The stream the emission draws from: its emitter's, or its sub-emitter instance's.</summary>
        public GameRandom Random;
    }

    private void EmitFromSource(int count, float olderAge, float youngerAge, bool isBurst)
    {
        if (_unseen) return;
        var s = _source.Pool.Settings;
        if (isBurst && s.FlashIntensity > 0f) AddFlash(_source.Position, s, _source.Runtime);
        var (keep, grow) = Thin(count, s.Blend, _source.Random);
        for (int k = 0; k < keep; k++)
        {
            float age = keep == 1 ? olderAge : olderAge + (youngerAge - olderAge) * (k + 0.5f) / keep;
            // A thinned emission still goes round the whole pattern.
            Spawn(ref _source, age, grow, keep == count ? k : k * count / keep);
        }
    }

    /// <summary>
    /// How many of <paramref name="requested"/> particles to emit, and how much bigger to make them:
    /// all of them while the budget has room; past three quarters of it, a shrinking share, each a
    /// little larger, so the picture stays full while the count stays under the cap.
    /// </summary>
    internal (int keep, float grow) Thin(int requested, ParticleBlendMode blend, GameRandom random)
    {
        if (requested <= 0) return (0, 1f);
        int budget = Math.Max(1, blend == ParticleBlendMode.Alpha ? Math.Min(AlphaBudget, Quality.MostSmoke()) : Math.Min(Budget, Quality.MostParticles()));
        int live = _live[(int)blend];
        float pressure = live / (float)budget;
        float share = pressure <= ThinningStarts ? 1f : Math.Clamp((1f - pressure) / (1f - ThinningStarts), 0f, 1f);
        int keep = share >= 1f ? requested : (int)(requested * share + random.Value());
        keep = Math.Clamp(keep, 0, Math.Max(0, budget - live));
        _askedThisFrame += requested;
        if (keep >= requested) return (requested, 1f);
        Thinned += requested - keep;
        _thinnedThisFrame += requested - keep;
        float grow = keep == 0 ? 1f : MathF.Min(MaxThinnedGrowth, MathF.Sqrt(requested / (float)keep));
        return (keep, grow);
    }

    /// <summary>One new particle, <paramref name="age"/> seconds old at the end of this frame, the <paramref name="index"/>th of its emission.</summary>
    private void Spawn(ref Source src, float age, float grow, int index)
    {
        var pool = src.Pool;
        var s = pool.Settings;
        var rnd = src.Random;
        var (p, dir) = ShapeSampler.Sample(s, rnd);
        if (s.Directions.Count > 0) dir = s.Directions[index % s.Directions.Count];
        if (s.ShapeSpin != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * s.ShapeSpin * (src.Clock - age));
            p = Vector3.Transform(p, turn);
            dir = Vector3.Transform(dir, turn);
        }
        var velocity = dir * rnd.Range(s.SpeedMin, s.SpeedMax);
        Vector3 position;
        if (pool.LocalSpace)
        {
            position = p;
        }
        else
        {
            float along = _dt > 0f ? Math.Clamp(1f - age / _dt, 0f, 1f) : 1f;
            velocity = Vector3.Transform(velocity, src.Rotation) + src.InheritedVelocity;
            position = Vector3.Lerp(src.PreviousPosition, src.Position, along) + Vector3.Transform(p, src.Rotation);
        }
        position += velocity * age;

        int i = pool.Add();
        pool.PX[i] = position.X; pool.PY[i] = position.Y; pool.PZ[i] = position.Z;
        pool.VX[i] = velocity.X; pool.VY[i] = velocity.Y; pool.VZ[i] = velocity.Z;
        pool.Age[i] = age;
        pool.Life[i] = MathF.Max(1e-3f, rnd.Range(s.LifetimeMin, s.LifetimeMax));
        pool.Size[i] = rnd.Range(s.SizeMin, s.SizeMax) * grow;
        pool.Rotation[i] = src.StartRotation + rnd.Range(s.RotationMin, s.RotationMax);
        pool.Spin[i] = rnd.Range(s.AngularVelocityMin, s.AngularVelocityMax);
        var c = src.InheritedColor ?? src.StartColor.Sample(rnd.Value());
        pool.R[i] = c.R; pool.G[i] = c.G; pool.B[i] = c.B; pool.A[i] = c.A;
        _live[(int)s.Blend]++;
    }

    /// <param name="emitter">The scene emitter that burst: a looping one whose cycle is no longer than its flash keeps one steady light.</param>
    private void AddFlash(Vector3 position, EmitterSettings s, EmitterRuntime? emitter)
    {
        bool steady = emitter is not null && s.Looping && s.Duration <= s.FlashDuration;
        if (steady)
        {
            for (int i = 0; i < _flashes.Count; i++)
            {
                if (!ReferenceEquals(_flashes[i].Source, emitter)) continue;
                var held = _flashes[i];
                held.Age = 0f;
                held.Position = position;
                _flashes[i] = held;
                return;
            }
        }
        var flash = new ParticleFlash
        {
            Position = position,
            Color = s.FlashColor,
            Peak = s.FlashIntensity,
            Range = s.FlashRange,
            Duration = s.FlashDuration,
            // Half a cycle more than the cycle, so a burst a frame late does not dip the light.
            Hold = steady ? 1.5f * s.Duration : 0f,
            Source = steady ? emitter : null,
        };
        if (_flashes.Count < MaxFlashes) { _flashes.Add(flash); return; }
        int weakest = 0;
        for (int i = 1; i < _flashes.Count; i++)
            if (_flashes[i].Intensity < _flashes[weakest].Intensity) weakest = i;
        if (_flashes[weakest].Intensity < flash.Peak) _flashes[weakest] = flash;
    }
}
