using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Particles;

/// <summary>
/// Runs every playing emitter of a world in the simulation phase: advances its cycle, emits, moves
/// and retires particles, starts sub-emitters and keeps the burst flashes. Only emitters that play
/// or still have particles are visited, so idle emitters cost nothing. Every emitter draws from a
/// random stream of its own: of its owner's (<see cref="RandomStream"/>), or else from the world's
/// seed and the order emitters joined the world; and
/// every sub-emitter started at a dying particle from a stream drawn from its parent's: neither the
/// game's draws nor one emitter's particles depend on how many particles the budget let another
/// emitter have, and one burst can be replayed and tested alone.
/// </summary>
public sealed partial class ParticleSystem : IWorldSystem
{
    /// <summary>The most additive particles alive at once; in a window the frame times lower it (see <see cref="FrameTimeBudget"/>).</summary>
    public const int DefaultBudget = 400_000;

    /// <summary>The most alpha particles (smoke): big and soft, each covers many pixels.</summary>
    public const int DefaultAlphaBudget = 3_000;

    public const float EarthGravity = 9.81f;

    /// <summary>A light breeze, metres per second: smoke drifts off with it and hanging sparks lean into it.</summary>
    public static readonly Vector3 LightWind = new(1.2f, 0f, 0.5f);

    private readonly List<EmitterRuntime> _active = new();
    private readonly Dictionary<Emitter, EmitterRuntime> _runtimes = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawnParticles> _drawn = new();
    private readonly List<ParticleFlash> _flashes = new();
    private readonly int[] _live = new int[2];
    /// <summary>Salts the world's seed, so the particles' streams are not the game's own.</summary>
    private const ulong StreamSalt = 0x9E3779B97F4A7C15UL;

    private ulong _seed;
    private long _joined;
    private float _dt;
    // A step of a run ahead whose particles nobody will see: nothing is made.
    private bool _unseen;

    public FramePhase Phase => FramePhase.Simulation;

    /// <summary>Most additive particles alive at once; emissions beyond it are thinned.</summary>
    public int Budget { get; set; } = DefaultBudget;

    public int AlphaBudget { get; set; } = DefaultAlphaBudget;

    /// <summary>The player's quality: it holds both budgets under its own limits (see <see cref="ParticleQualities"/>).</summary>
    public ParticleQuality Quality { get; set; } = ParticleQuality.High;

    public int LiveCount => _live[0] + _live[1];
    public int LiveAdditive => _live[(int)ParticleBlendMode.Additive];
    public int LiveAlpha => _live[(int)ParticleBlendMode.Alpha];

    /// <summary>Particles emitted fewer than asked for by the budget, since the world started.</summary>
    public long Thinned { get; private set; }

    /// <summary>The share of the particles asked for over the last second or so that the budget left out.</summary>
    public float ThinnedShare => _askedRecently > 0 ? _thinnedRecently / (float)_askedRecently : 0f;

    /// <summary>
    /// The air's velocity in the world. Drag pulls particles towards it rather than towards rest, so
    /// what drags most (smoke, hanging sparks) drifts with the wind, and fast stars hardly notice.
    /// </summary>
    public Vector3 Wind { get; set; } = LightWind;

    /// <summary>Burst flashes still glowing, for the renderer's point lights.</summary>
    public IReadOnlyList<ParticleFlash> Flashes => _flashes;

    /// <summary>
    /// The particles to draw after this step, a pool at a time: every pool that shows and holds any.
    /// Renderers read them, and only between steps.
    /// </summary>
    public IReadOnlyList<DrawnParticles> Drawn => _drawn;

    internal int ParticleCountOf(Emitter emitter) =>
        _runtimes.TryGetValue(emitter, out var r) ? r.Pool.Count : 0;

    internal ParticlePool? PoolOf(Emitter emitter) => _runtimes.TryGetValue(emitter, out var r) ? r.Pool : null;

    /// <summary>The shared pool of a sub-emitter template, once one of its particles started it.</summary>
    internal ParticlePool? PoolOf(ObjectTemplate subTemplate) =>
        _subPoolByTemplate.TryGetValue(subTemplate, out var sp) && sp is not null ? sp.Pool : null;

    /// <summary>An emitter joins <paramref name="world"/>: its stream is the next of its owner's (the nearest <see cref="RandomStream"/> up its hierarchy), else the next of the world's emitter streams.</summary>
    internal void Join(Emitter emitter, World world)
    {
        _seed = world.Seed ^ StreamSalt;
        var owner = RandomStream.Of(emitter.SceneObject);
        emitter.Random = owner != null ? owner.NextEmitterStream() : GameRandom.Stream(_seed, (ulong)_joined++);
    }

    /// <summary>An emitter was played: visit it from now on, until it stops and its particles are gone.</summary>
    internal void Wake(Emitter emitter)
    {
        if (_runtimes.ContainsKey(emitter)) return;
        if (emitter.Random is null) Join(emitter, emitter.World!);
        var runtime = new EmitterRuntime(emitter, emitter.Random!);
        _runtimes[emitter] = runtime;
        _active.Add(runtime);
    }

    /// <summary>Keeps the recent emission counts decaying by half about every half second.</summary>
    private void ForgetOldThinning()
    {
        _askedRecently = _askedRecently * 39 / 40 + _askedThisFrame;
        _thinnedRecently = _thinnedRecently * 39 / 40 + _thinnedThisFrame;
        _askedThisFrame = _thinnedThisFrame = 0;
    }

    public void Run(World world)
    {
        _dt = world.Time.DeltaTime;
        _unseen = world.IsRunningAhead && world.RunAheadLeft > World.RunAheadSeenSeconds;
        AgeFlashes(_dt);
        ForgetOldThinning();
        // Motion first, for every particle alive now, on all the world's workers: no particle's
        // motion depends on another's. Deaths, sub-emitters and emission draw from the pools' random
        // streams and add to pools, so they follow one pool at a time in a fixed order.
        var workers = WorkersFor(world);
        PrepareAll(workers);
        foreach (var r in _active)
            if (!r.Retired && r.Pool.Visible) PlanMotion(r.Pool, r.Gravity, r.Wind);
        foreach (var sp in _subPools) PlanMotion(sp.Pool, SubPoolGravity(sp), Wind);
        MovePlanned(workers);
        for (int i = 0; i < _active.Count; i++) RunEmitter(_active[i]);
        RunSubPools();
        RetireIdle();
        CollectDrawn();
    }

    /// <summary>
    /// What an emitter's pool needs before its particles move: whether it still runs, shows,
    /// restarted (new settings), and where it is. It reads the scene and writes only the emitter's
    /// own runtime and pool, so emitters are prepared on any thread.
    /// </summary>
    private void Prepare(EmitterRuntime r)
    {
        var emitter = r.Emitter;
        if (emitter.IsDestroyed) { r.Retired = true; return; }
        var pool = r.Pool;
        if (!emitter.IsPlaying && pool.Count == 0) { r.Retired = true; return; }
        pool.Visible = emitter.SceneObject.ActiveInHierarchy;
        if (!pool.Visible) return;
        if (r.SeenPlayCount != emitter.PlayCount)
        {
            r.SeenPlayCount = emitter.PlayCount;
            r.RestartedFrom = pool.Settings.Blend;
            pool.Apply(emitter.Settings);
        }
        else r.RestartedFrom = null;

        var t = emitter.Transform;
        r.Position = t.Position;
        r.Rotation = t.Rotation;
        if (pool.LocalSpace) pool.ToWorld = Matrix4x4.CreateFromQuaternion(r.Rotation) * Matrix4x4.CreateTranslation(r.Position);
        r.Gravity = new Vector3(0f, -EarthGravity * pool.Settings.Gravity, 0f);
        r.Wind = Wind;
        if (pool.LocalSpace)
        {
            var toLocal = Quaternion.Inverse(r.Rotation);
            r.Gravity = Vector3.Transform(r.Gravity, toLocal);
            r.Wind = Vector3.Transform(r.Wind, toLocal);
        }
    }

    private void RunEmitter(EmitterRuntime r)
    {
        var emitter = r.Emitter;
        var pool = r.Pool;
        if (r.Retired || !pool.Visible) return;
        if (r.RestartedFrom is { } previousBlend) Restart(r, previousBlend);
        Simulate(pool, r.Gravity, r.Wind, r.Random);

        var position = r.Position;
        if (emitter.IsPlaying)
        {
            if (r.JustStarted) { r.PreviousPosition = position; r.Clock = 0f; }
            else r.Clock += _dt;
            _source = new Source
            {
                Pool = pool,
                Position = position,
                PreviousPosition = r.PreviousPosition,
                Rotation = r.Rotation,
                StartColor = emitter.StartColor,
                StartRotation = emitter.StartRotation,
                Clock = r.Clock,
                Runtime = r,
                Random = r.Random,
            };
            if (!r.Timeline.Advance(pool.Settings, r.Bursts, r.JustStarted ? 0f : _dt, pool.Settings.Looping, _emit)) emitter.MarkFinished();
            // Kept, the last source would hold its emitter, and the firework it sits on, after both are gone.
            _source = default;
            r.JustStarted = false;
        }
        r.PreviousPosition = position;
        if (!emitter.IsPlaying && pool.Count == 0) r.Retired = true;
    }

    /// <summary>
    /// The rest of a pool's frame after its planned particles moved: those born since move too, then
    /// its deaths (of age or at the ground, with their sub-emitters) and its trails, drawing from
    /// <paramref name="random"/>, the stream of whoever owns the pool.
    /// </summary>
    private void Simulate(ParticlePool pool, Vector3 gravity, Vector3 wind, GameRandom random)
    {
        if (pool.Count == 0) return;
        pool.MoveRest(_dt, gravity, wind);
        int blend = (int)pool.Settings.Blend;
        _dying = random;
        _live[blend] -= pool.RemoveDead(HasDeathSubs(pool.Settings) ? _onDeath : null);
        if (HasTrailSubs(pool.Settings)) EmitTrails(pool, random);
    }

    private void RetireIdle()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var r = _active[i];
            if (!r.Retired) continue;
            _live[(int)r.Pool.Settings.Blend] -= r.Pool.Count;
            r.Pool.Release();
            _active.RemoveAt(i);
            _runtimes.Remove(r.Emitter);
        }
    }

    private void CollectDrawn()
    {
        _drawn.Clear();
        foreach (var r in _active)
            if (r.Pool.Visible && r.Pool.Count > 0) _drawn.Add(new DrawnParticles(r.Pool));
        foreach (var sp in _subPools)
            if (sp.Pool.Count > 0) _drawn.Add(new DrawnParticles(sp.Pool));
    }

    private void AgeFlashes(float dt)
    {
        for (int i = _flashes.Count - 1; i >= 0; i--)
        {
            var f = _flashes[i];
            f.Age += dt;
            if (f.Over) _flashes.RemoveAt(i);
            else _flashes[i] = f;
        }
    }

    private sealed class EmitterRuntime
    {
        public EmitterRuntime(Emitter emitter, GameRandom random)
        {
            Emitter = emitter;
            Random = random;
            Pool = new ParticlePool(emitter.Settings);
        }

        public readonly Emitter Emitter;
        public readonly GameRandom Random;
        public readonly ParticlePool Pool;
        public EmissionTimeline Timeline;
        public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
        public int SeenPlayCount;
        public Vector3 PreviousPosition;
        /// <summary>This frame's pose of the emitter, and gravity and wind in its pool's space.</summary>
        public Vector3 Position, Gravity, Wind;
        public Quaternion Rotation;
        /// <summary>Set when the emitter was played again this frame: the blend its pool counted under before.</summary>
        public ParticleBlendMode? RestartedFrom;
        /// <summary>Seconds played since the last Play.</summary>
        public float Clock;
        public bool JustStarted;
        public bool Retired;
    }

    /// <summary>A new Play: the cycle starts over (with a fresh delay) under the current settings (taken before the particles moved); live particles carry on.</summary>
    private void Restart(EmitterRuntime r, ParticleBlendMode previousBlend)
    {
        var s = r.Pool.Settings;
        _live[(int)previousBlend] -= r.Pool.Count;
        _live[(int)s.Blend] += r.Pool.Count;
        r.Bursts = SortedBursts(s);
        r.Timeline = EmissionTimeline.Start(r.Random.Range(s.StartDelayMin, s.StartDelayMax));
        r.JustStarted = true;
    }

    internal static ParticleBurst[] SortedBursts(EmitterSettings s) => s.Bursts.OrderBy(b => b.Time).ToArray();
}
