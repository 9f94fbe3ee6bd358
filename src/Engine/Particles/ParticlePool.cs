using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Particles;

/// <summary>
/// The live particles of one emitter (or of one sub-emitter template), as a structure of arrays so
/// the update runs in SIMD lanes. Particles are kept dense: a dead one is replaced by the last.
/// Arrays come from the shared array pool and go back when the pool empties, so an idle emitter
/// holds no memory.
/// </summary>
internal sealed class ParticlePool
{
    private const int FirstCapacity = 256;
    private const int LutSize = 64;

    private readonly bool _alwaysWorld;

    /// <param name="alwaysWorld">Simulate in world space whatever the settings say (sub-emitter particles have no emitter to follow).</param>
    public ParticlePool(EmitterSettings settings, bool alwaysWorld = false)
    {
        _alwaysWorld = alwaysWorld;
        Apply(settings);
    }

    public EmitterSettings Settings { get; private set; } = null!;
    public bool LocalSpace { get; private set; }

    /// <summary>Local-to-world pose for local-space pools (rotation and translation), refreshed every frame.</summary>
    public Matrix4x4 ToWorld = Matrix4x4.Identity;

    /// <summary>False while the emitter's object is inactive: its particles are neither moved nor drawn.</summary>
    public bool Visible = true;

    public int Count;
    public float[] PX = Array.Empty<float>(), PY = Array.Empty<float>(), PZ = Array.Empty<float>();
    public float[] VX = Array.Empty<float>(), VY = Array.Empty<float>(), VZ = Array.Empty<float>();
    public float[] Age = Array.Empty<float>(), Life = Array.Empty<float>();
    public float[] Size = Array.Empty<float>(), Rotation = Array.Empty<float>(), Spin = Array.Empty<float>();
    public float[] R = Array.Empty<float>(), G = Array.Empty<float>(), B = Array.Empty<float>(), A = Array.Empty<float>();
    /// <summary>Each particle's own number in [0, 1): the phase of its blinking and of its wandering.</summary>
    public float[] Seed = Array.Empty<float>();

    // Seeds follow the golden-ratio sequence, so phases spread evenly without drawing from the random stream.
    private const float GoldenStep = 0.618034f;
    private float _nextSeed;

    /// <summary>Colour-over-life multipliers (r, g, b, a) and size-over-life factors sampled at <see cref="LutSize"/> steps of t.</summary>
    public readonly Vector4[] ColorLut = new Vector4[LutSize];
    public readonly float[] SizeLut = new float[LutSize];
    public static int LutLast => LutSize - 1;

    public int Capacity => PX.Length;

    /// <summary>Particles per piece of motion work (a multiple of the SIMD width): the piece's arrays stay in one core's cache through all the passes.</summary>
    public const int MotionChunk = 8192;

    // This frame's motion plan: the particles it covers, their step, and which of its chunks hold a death.
    private int _planned;
    private float _planDt;
    private Vector3 _planGravity, _planWind;
    private bool[] _deathsIn = Array.Empty<bool>();

    /// <summary>Takes (new) settings: blend, space and the over-life tables.</summary>
    public void Apply(EmitterSettings settings)
    {
        Settings = settings;
        LocalSpace = !_alwaysWorld && settings.Space == SimulationSpace.Local;
        for (int i = 0; i < LutSize; i++)
        {
            float t = i / (float)(LutSize - 1);
            var c = settings.ColorOverLife is { } g ? g.Evaluate(t) : Color.White;
            ColorLut[i] = new Vector4(c.R, c.G, c.B, c.A);
            SizeLut[i] = settings.SizeOverLife is { } s ? s.Evaluate(t) : 1f;
        }
    }

    /// <summary>Room for one more particle; returns its index.</summary>
    public int Add()
    {
        if (Count == Capacity) Grow(Math.Max(FirstCapacity, Capacity * 2));
        _nextSeed += GoldenStep;
        if (_nextSeed >= 1f) _nextSeed -= 1f;
        Seed[Count] = _nextSeed;
        return Count++;
    }

    /// <summary>Whether particle <paramref name="i"/> shows now: always, unless its emitter blinks and it is in the dark part of its blink.</summary>
    public bool Lit(int i)
    {
        float rate = Settings.BlinkRate;
        if (rate <= 0f) return true;
        float phase = Age[i] * rate + Seed[i];
        return phase - MathF.Floor(phase) < Settings.BlinkOn;
    }

    /// <summary>
    /// How square particle <paramref name="i"/> of a tumbling emitter shows its face now, from 0
    /// (edge on) to 1 (face on): |cos| of its turn, at a rate between 0.6 and 1.4 times
    /// <see cref="EmitterSettings.TumbleRate"/> and a phase of its own. 1 when the emitter does not tumble.
    /// </summary>
    public float Facing(int i)
    {
        float rate = Settings.TumbleRate;
        if (rate <= 0f) return 1f;
        float turn = Age[i] * rate * (0.6f + 0.8f * Seed[i]) + Seed[i] * 7.31f;
        return MathF.Abs(MathF.Cos(MathF.PI * 2f * turn));
    }

    /// <summary>
    /// Starts this frame's motion: the particles alive now are moved by <see cref="MoveChunk"/>, one
    /// chunk of <see cref="MotionChunk"/> at a time, on any thread and in any order (no particle's
    /// motion depends on another's); those added afterwards (sub-emitter particles born before the
    /// pool's turn) are moved by <see cref="MoveRest"/>. Returns the number of chunks.
    /// </summary>
    public int PlanMotion(float dt, Vector3 gravity, Vector3 wind)
    {
        _planDt = dt;
        _planGravity = gravity;
        _planWind = wind;
        _planned = Count;
        int chunks = (Count + MotionChunk - 1) / MotionChunk;
        if (_deathsIn.Length < chunks) _deathsIn = new bool[Math.Max(chunks, _deathsIn.Length * 2)];
        return chunks;
    }

    /// <summary>Particles in chunk <paramref name="chunk"/> of the plan.</summary>
    public int ChunkLength(int chunk) => Math.Min(MotionChunk, _planned - chunk * MotionChunk);

    /// <summary>Moves one chunk of the planned particles (see <see cref="Move"/>) and notes whether any of them has died.</summary>
    public void MoveChunk(int chunk)
    {
        int from = chunk * MotionChunk, to = from + ChunkLength(chunk);
        Move(from, to, _planDt, _planGravity, _planWind);
        _deathsIn[chunk] = AnyDead(from, to);
    }

    /// <summary>Moves the particles the plan did not cover: all of them when the pool was not planned this frame.</summary>
    public void MoveRest(float dt, Vector3 gravity, Vector3 wind) => Move(_planned, Count, dt, gravity, wind);

    /// <summary>
    /// Moves particles [<paramref name="from"/>, <paramref name="to"/>) by one frame: drag towards the
    /// wind's velocity, gravity, position, age, spin, wander, and the end of those below the ground.
    /// Drag is exact for the step (v = w + (v - w) e^(-drag dt)) and positions move by the step's
    /// mean velocity, so a fall under gravity is exact and the same at any frame time. All passes
    /// run over one chunk while it is in the core's cache.
    /// </summary>
    private void Move(int from, int to, float dt, Vector3 gravity, Vector3 wind)
    {
        int n = to - from;
        if (n <= 0) return;
        float drag = MathF.Exp(-Settings.Drag * dt);
        var g = gravity * dt + wind * (1f - drag);
        float halfDt = 0.5f * dt;
        int lanes = Vector<float>.Count;
        int simd = n - n % lanes;
        Step(PX.AsSpan(from, simd), VX.AsSpan(from, simd), drag, g.X, dt);
        Step(PY.AsSpan(from, simd), VY.AsSpan(from, simd), drag, g.Y, dt);
        Step(PZ.AsSpan(from, simd), VZ.AsSpan(from, simd), drag, g.Z, dt);
        AddScalar(Age.AsSpan(from, simd), dt);
        for (int i = from + simd; i < to; i++)
        {
            float vx = Damp(VX[i] * drag + g.X); PX[i] += (VX[i] + vx) * halfDt; VX[i] = vx;
            float vy = Damp(VY[i] * drag + g.Y); PY[i] += (VY[i] + vy) * halfDt; VY[i] = vy;
            float vz = Damp(VZ[i] * drag + g.Z); PZ[i] += (VZ[i] + vz) * halfDt; VZ[i] = vz;
            Age[i] += dt;
        }
        if (Settings.AngularVelocityMin != 0f || Settings.AngularVelocityMax != 0f)
            for (int i = from; i < to; i++) Rotation[i] += Spin[i] * dt;
        if (Settings.WanderStrength > 0f) Wander(from, to, dt);
        EndBelowGround(from, to);
    }

    /// <summary>
    /// Pushes each of particles [<paramref name="from"/>, <paramref name="to"/>) along its own
    /// wavering path: on each axis a triangle wave of its age, at a rate and phase of the
    /// particle's own, so neighbours wriggle apart.
    /// </summary>
    private void Wander(int from, int to, float dt)
    {
        int n = to - from;
        float push = Settings.WanderStrength * dt, rate = Settings.WanderRate;
        int lanes = Vector<float>.Count;
        int simd = n - n % lanes;
        var age = MemoryMarshal.Cast<float, Vector<float>>(Age.AsSpan(from, simd));
        var seed = MemoryMarshal.Cast<float, Vector<float>>(Seed.AsSpan(from, simd));
        var vx = MemoryMarshal.Cast<float, Vector<float>>(VX.AsSpan(from, simd));
        var vy = MemoryMarshal.Cast<float, Vector<float>>(VY.AsSpan(from, simd));
        var vz = MemoryMarshal.Cast<float, Vector<float>>(VZ.AsSpan(from, simd));
        var vpush = new Vector<float>(push);
        for (int i = 0; i < age.Length; i++)
        {
            var t = age[i] * rate * (Vector<float>.One + seed[i]);
            vx[i] += vpush * Triangle(t + seed[i]);
            vy[i] += vpush * Triangle(t * 1.37f + seed[i] * 5.3f);
            vz[i] += vpush * Triangle(t * 0.71f + seed[i] * 3.1f);
        }
        for (int i = from + simd; i < to; i++)
        {
            float t = Age[i] * rate * (1f + Seed[i]);
            VX[i] += push * Triangle(t + Seed[i]);
            VY[i] += push * Triangle(t * 1.37f + Seed[i] * 5.3f);
            VZ[i] += push * Triangle(t * 0.71f + Seed[i] * 3.1f);
        }
    }

    /// <summary>A wave between -1 and 1 with period 1.</summary>
    private static Vector<float> Triangle(Vector<float> x)
    {
        var f = x - Vector.Floor(x);
        return Vector.Abs(f - new Vector<float>(0.5f)) * 4f - Vector<float>.One;
    }

    private static float Triangle(float x) => MathF.Abs(x - MathF.Floor(x) - 0.5f) * 4f - 1f;

    /// <summary>
    /// Ends the life of particles [<paramref name="from"/>, <paramref name="to"/>) that have gone
    /// below the ground (world height 0): sparks that fall to the grass die there instead of flying
    /// on underneath it. They die as if their time were up, so their death sub-emitters still go off.
    /// </summary>
    private void EndBelowGround(int from, int to)
    {
        if (LocalSpace)
        {
            // World height of a local point: the second column of the local-to-world pose.
            float mx = ToWorld.M12, my = ToWorld.M22, mz = ToWorld.M32, mw = ToWorld.M42;
            for (int i = from; i < to; i++)
                if (PX[i] * mx + PY[i] * my + PZ[i] * mz + mw < 0f && Age[i] < Life[i]) Age[i] = Life[i];
            return;
        }
        int n = to - from;
        int lanes = Vector<float>.Count;
        int simd = n - n % lanes;
        var py = MemoryMarshal.Cast<float, Vector<float>>(PY.AsSpan(from, simd));
        var age = MemoryMarshal.Cast<float, Vector<float>>(Age.AsSpan(from, simd));
        var life = MemoryMarshal.Cast<float, Vector<float>>(Life.AsSpan(from, simd));
        for (int i = 0; i < py.Length; i++)
            age[i] = Vector.ConditionalSelect(Vector.LessThan(py[i], Vector<float>.Zero), Vector.Max(age[i], life[i]), age[i]);
        for (int i = from + simd; i < to; i++)
            if (PY[i] < 0f && Age[i] < Life[i]) Age[i] = Life[i];
    }

    private bool AnyDead(int from, int to)
    {
        int n = to - from;
        int lanes = Vector<float>.Count;
        int simd = n - n % lanes;
        var age = MemoryMarshal.Cast<float, Vector<float>>(Age.AsSpan(from, simd));
        var life = MemoryMarshal.Cast<float, Vector<float>>(Life.AsSpan(from, simd));
        for (int i = 0; i < age.Length; i++)
            if (Vector.GreaterThanOrEqualAny(age[i], life[i])) return true;
        for (int i = from + simd; i < to; i++)
            if (Age[i] >= Life[i]) return true;
        return false;
    }

    /// <summary>
    /// Removes particles that have lived their lifetime, calling <paramref name="onDeath"/> for each
    /// before it goes (for sub-emitters). Scans from the end so that whatever is swapped into a
    /// freed slot has already been checked. Chunks that their move found without a death are
    /// skipped: nothing in them has changed since, as a removal only writes into the slot it frees.
    /// </summary>
    public int RemoveDead(Action<ParticlePool, int>? onDeath)
    {
        int removed = 0;
        int lanes = Vector<float>.Count;
        int blocksPerChunk = MotionChunk / lanes;
        var age = MemoryMarshal.Cast<float, Vector<float>>(Age.AsSpan(0, Count - Count % lanes));
        var life = MemoryMarshal.Cast<float, Vector<float>>(Life.AsSpan(0, Count - Count % lanes));
        for (int i = Count - 1; i >= age.Length * lanes; i--)
            if (Age[i] >= Life[i]) { onDeath?.Invoke(this, i); RemoveAt(i); removed++; }
        for (int block = age.Length - 1; block >= 0; block--)
        {
            if ((block + 1) * lanes <= _planned && !_deathsIn[block / blocksPerChunk])
            {
                block -= block % blocksPerChunk;
                continue;
            }
            if (!Vector.GreaterThanOrEqualAny(age[block], life[block])) continue;
            for (int i = block * lanes + lanes - 1; i >= block * lanes; i--)
                if (Age[i] >= Life[i]) { onDeath?.Invoke(this, i); RemoveAt(i); removed++; }
        }
        _planned = 0;
        return removed;
    }

    /// <summary>Gives the arrays back to the shared pool.</summary>
    public void Release()
    {
        Count = 0;
        _planned = 0;
        foreach (var a in AllArrays()) if (a.Length > 0) ArrayPool<float>.Shared.Return(a);
        PX = PY = PZ = VX = VY = VZ = Age = Life = Size = Rotation = Spin = R = G = B = A = Seed = Array.Empty<float>();
    }

    private void RemoveAt(int i)
    {
        int last = --Count;
        if (i == last) return;
        PX[i] = PX[last]; PY[i] = PY[last]; PZ[i] = PZ[last];
        VX[i] = VX[last]; VY[i] = VY[last]; VZ[i] = VZ[last];
        Age[i] = Age[last]; Life[i] = Life[last];
        Size[i] = Size[last]; Rotation[i] = Rotation[last]; Spin[i] = Spin[last];
        R[i] = R[last]; G[i] = G[last]; B[i] = B[last]; A[i] = A[last]; Seed[i] = Seed[last];
    }

    private void Grow(int capacity)
    {
        PX = Resize(PX, capacity); PY = Resize(PY, capacity); PZ = Resize(PZ, capacity);
        VX = Resize(VX, capacity); VY = Resize(VY, capacity); VZ = Resize(VZ, capacity);
        Age = Resize(Age, capacity); Life = Resize(Life, capacity);
        Size = Resize(Size, capacity); Rotation = Resize(Rotation, capacity); Spin = Resize(Spin, capacity);
        R = Resize(R, capacity); G = Resize(G, capacity); B = Resize(B, capacity); A = Resize(A, capacity);
        Seed = Resize(Seed, capacity);
    }

    private float[] Resize(float[] old, int capacity)
    {
        var fresh = ArrayPool<float>.Shared.Rent(capacity);
        old.AsSpan(0, Count).CopyTo(fresh);
        if (old.Length > 0) ArrayPool<float>.Shared.Return(old);
        return fresh;
    }

    private IEnumerable<float[]> AllArrays() => new[] { PX, PY, PZ, VX, VY, VZ, Age, Life, Size, Rotation, Spin, R, G, B, A, Seed };

    // Velocities that decay under drag would become denormal floats, which are very slow; they are flushed to 0.
    private const float Tiny = 1e-20f;

    // The same test as the SIMD lanes', so a particle moves alike whichever of the two it falls in.
    private static float Damp(float v) => MathF.Abs(v) > Tiny ? v : 0f;

    private static void Step(Span<float> position, Span<float> velocity, float drag, float gdt, float dt)
    {
        var p = MemoryMarshal.Cast<float, Vector<float>>(position);
        var v = MemoryMarshal.Cast<float, Vector<float>>(velocity);
        var vd = new Vector<float>(drag);
        var vg = new Vector<float>(gdt);
        var vhalf = new Vector<float>(0.5f * dt);
        var tiny = new Vector<float>(Tiny);
        for (int i = 0; i < p.Length; i++)
        {
            var nv = v[i] * vd + vg;
            nv = Vector.ConditionalSelect(Vector.GreaterThan(Vector.Abs(nv), tiny), nv, Vector<float>.Zero);
            p[i] += (v[i] + nv) * vhalf;
            v[i] = nv;
        }
    }

    private static void AddScalar(Span<float> values, float add)
    {
        var a = MemoryMarshal.Cast<float, Vector<float>>(values);
        var va = new Vector<float>(add);
        for (int i = 0; i < a.Length; i++) a[i] += va;
    }
}
