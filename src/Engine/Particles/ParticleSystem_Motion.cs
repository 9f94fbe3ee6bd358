using System.Numerics;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Particles;

// The per-emitter preparation and the per-particle motion of a frame, shared out over the world's
// workers (the preparation also wakes them for the motion that follows). Big pools are cut into
// chunks and small ones packed together, so each job moves about one chunk's worth of particles;
// how the work is cut depends only on the pools, never on the number of workers, so a step's
// result is the same whatever runs it.
public sealed partial class ParticleSystem
{
    /// <summary>One chunk of one pool's planned particles.</summary>
    private readonly record struct MotionPiece(ParticlePool Pool, int Chunk);

    /// <summary>
    /// Fewer particles than this move on the calling thread: waking the workers costs tens of
    /// microseconds, about what moving this many takes.
    /// </summary>
    private const int ParallelFrom = 4 * ParticlePool.MotionChunk;

    private readonly List<MotionPiece> _pieces = new();
    // Job j moves pieces [_jobStarts[j], _jobStarts[j + 1]).
    private readonly List<int> _jobStarts = new();
    private Action<int>? _moveJobCache, _prepareJobCache;

    private Action<int> _moveJob => _moveJobCache ??= MoveJob;
    private Action<int> _prepareJob => _prepareJobCache ??= PrepareJob;

    /// <summary>Emitters per job of preparation: reading each one's place in the scene costs about a microsecond, most of it waiting on memory.</summary>
    private const int EmittersPerJob = 32;

    /// <summary>Prepares every active emitter (see <see cref="Prepare"/>), on <paramref name="workers"/> when there are many.</summary>
    private void PrepareAll(WorkerPool workers)
    {
        int jobs = (_active.Count + EmittersPerJob - 1) / EmittersPerJob;
        if (jobs > 1) workers.Run(jobs, _prepareJob);
        else
            for (int i = 0; i < _active.Count; i++) Prepare(_active[i]);
    }

    private void PrepareJob(int job)
    {
        int end = Math.Min(_active.Count, (job + 1) * EmittersPerJob);
        for (int i = job * EmittersPerJob; i < end; i++) Prepare(_active[i]);
    }

    private void PlanMotion(ParticlePool pool, Vector3 gravity, Vector3 wind)
    {
        if (pool.Count == 0) return;
        int chunks = pool.PlanMotion(_dt, gravity, wind);
        for (int c = 0; c < chunks; c++) _pieces.Add(new MotionPiece(pool, c));
    }

    /// <summary>Moves every planned piece, on <paramref name="workers"/> when there are enough, and forgets the plan.</summary>
    private void MovePlanned(WorkerPool workers)
    {
        _jobStarts.Clear();
        int filled = ParticlePool.MotionChunk, total = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (filled >= ParticlePool.MotionChunk)
            {
                _jobStarts.Add(i);
                filled = 0;
            }
            int length = _pieces[i].Pool.ChunkLength(_pieces[i].Chunk);
            filled += length;
            total += length;
        }
        _jobStarts.Add(_pieces.Count);
        if (total >= ParallelFrom) workers.Run(_jobStarts.Count - 1, _moveJob);
        else
            for (int job = 0; job < _jobStarts.Count - 1; job++) MoveJob(job);
        _pieces.Clear();
    }

    private void MoveJob(int job)
    {
        for (int i = _jobStarts[job]; i < _jobStarts[job + 1]; i++) _pieces[i].Pool.MoveChunk(_pieces[i].Chunk);
    }
}
