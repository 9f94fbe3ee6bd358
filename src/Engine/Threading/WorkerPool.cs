using System.Diagnostics;

namespace Fireworks.Engine.Threading;

/// <summary>
/// A fixed set of threads for the short parallel jobs of one frame (a few hundred microseconds to
/// a few milliseconds each): the particles' motion in the step, then the renderer's splatting.
/// After a job the workers wait a moment, yielding their core to any thread that has work, before
/// they block, so the next job of the same frame starts at once; between frames they sleep,
/// leaving the cores to the software rasteriser. The thread pool's Parallel.For wakes too few
/// threads for jobs this short. Jobs are numbered items handed out one at a time, so uneven items
/// balance themselves; the calling thread works too, and a job is done when its items are, whether
/// or not every worker woke up for it (on a busy machine some do not get a core in time, and
/// waiting for them would stall the frame).
/// <para>
/// Waking a sleeping thread costs the waker a system call, and the sleeper tens of microseconds
/// and at times milliseconds before it gets a core (on a shared virtual machine, a core idle here
/// may be busy for the host). So every thread working on a job, the caller and the woken alike,
/// wakes one more sleeper before each item it takes while more items are left than it takes: the
/// wake-ups spread over the threads that run, and a sleeper that is slow to start holds up no one
/// else's. Each worker sleeps at a gate of its own (at one shared gate the woken queued for it one
/// at a time).
/// </para>
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>How long an idle worker waits for the next job before it blocks: about the gaps between the jobs of one frame.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 10000;

    private readonly Thread[] _threads;
    private readonly Sleeper[] _sleepers;
    private volatile Batch? _current;
    private int _generation;
    private volatile bool _disposed;

    /// <summary>One job: its items, the next one to hand out and how many are finished.</summary>
    private sealed class Batch(Action<int> job, int count)
    {
        public readonly Action<int> Job = job;
        public readonly int Count = count;
        public int Next;
        public int Done;
        /// <summary>The next worker to wake, if it sleeps.</summary>
        public int WakeNext;
        public Exception? Failure;
    }

    /// <summary>A worker's own gate to block on, and whether it is blocked there (1) or not (0).</summary>
    private sealed class Sleeper
    {
        public readonly object Gate = new();
        public int Asleep;
    }

    public WorkerPool(int workers = -1)
    {
        if (workers < 0) workers = Math.Max(0, Environment.ProcessorCount - 1);
        _threads = new Thread[workers];
        _sleepers = new Sleeper[workers];
        for (int i = 0; i < workers; i++)
        {
            _sleepers[i] = new Sleeper();
            int index = i;
            _threads[i] = new Thread(() => WorkerLoop(index)) { IsBackground = true, Name = $"frame worker {i}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads that take part in a job, the caller included.</summary>
    public int Parallelism => _threads.Length + 1;

    /// <summary>How many workers are blocked at their gates, so that the next job must wake them.</summary>
    internal int SleepingWorkers => _sleepers.Count(s => Volatile.Read(ref s.Asleep) == 1);

    /// <summary>Runs <paramref name="job"/> for every item in [0, <paramref name="items"/>) and returns when all are done.</summary>
    public void Run(int items, Action<int> job)
    {
        if (items <= 0) return;
        if (items == 1 || _threads.Length == 0)
        {
            for (int i = 0; i < items; i++) job(i);
            return;
        }
        var batch = new Batch(job, items);
        _current = batch;
        // A full fence: a worker that counts itself asleep after this sees the new job and stays awake.
        Interlocked.Increment(ref _generation);
        Work(batch);
        var spin = new SpinWait();
        while (Volatile.Read(ref batch.Done) < items) spin.SpinOnce(sleep1Threshold: -1);
        if (batch.Failure is { } e) throw new AggregateException("A frame worker failed.", e);
    }

    private void Work(Batch batch)
    {
        while (true)
        {
            if (batch.Count - Volatile.Read(ref batch.Next) > 1) WakeOne(batch);
            int i = Interlocked.Increment(ref batch.Next) - 1;
            if (i >= batch.Count) return;
            try { batch.Job(i); }
            catch (Exception e) { batch.Failure = e; }
            Interlocked.Increment(ref batch.Done);
        }
    }

    /// <summary>Wakes the next worker of the job that is asleep, if any is left.</summary>
    private void WakeOne(Batch batch)
    {
        while (Volatile.Read(ref batch.WakeNext) < _sleepers.Length)
        {
            int w = Interlocked.Increment(ref batch.WakeNext) - 1;
            if (w >= _sleepers.Length) return;
            var s = _sleepers[w];
            if (Volatile.Read(ref s.Asleep) == 0) continue;
            lock (s.Gate) Monitor.Pulse(s.Gate);
            return;
        }
    }

    private void WorkerLoop(int index)
    {
        var me = _sleepers[index];
        int seen = 0;
        while (true)
        {
            long until = Stopwatch.GetTimestamp() + SpinTicks;
            // While waiting, the core is offered to other threads (the software rasteriser's): a
            // waiting worker must not take a core that has work.
            var spin = new SpinWait();
            while (Volatile.Read(ref _generation) == seen && !_disposed && Stopwatch.GetTimestamp() < until) spin.SpinOnce(sleep1Threshold: -1);
            if (Volatile.Read(ref _generation) == seen && !_disposed)
            {
                lock (me.Gate)
                {
                    // Counted (a full fence) before the job is looked for again: a job started after
                    // this either is seen below or finds this worker asleep and wakes it.
                    Interlocked.Exchange(ref me.Asleep, 1);
                    while (Volatile.Read(ref _generation) == seen && !_disposed) Monitor.Wait(me.Gate);
                    Volatile.Write(ref me.Asleep, 0);
                }
            }
            if (_disposed) return;
            seen = Volatile.Read(ref _generation);
            if (_current is { } batch) Work(batch);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var s in _sleepers)
            lock (s.Gate) Monitor.PulseAll(s.Gate);
    }
}
