using System.Diagnostics;

namespace Fireworks.Engine.Threading;

/// <summary>
/// A fixed set of threads for the short parallel jobs of one frame (a few hundred microseconds to
/// a few milliseconds each). After a job the workers wait a moment, yielding their core to any
/// thread that has work, before they block, so the next job of the same frame starts at once;
/// between frames they sleep, leaving the cores to the software rasteriser. The thread pool's
/// Parallel.For wakes too few threads for jobs this short. Jobs are numbered items handed out one
/// at a time, so uneven items balance themselves; the calling thread works too, and a job is done
/// when its items are, whether or not every worker woke up for it (on a busy machine some do not
/// get a core in time, and waiting for them would stall the frame). Waking a sleeping thread
/// costs a system call, so sleepers are woken in a spreading chain: the caller wakes one and each
/// woken worker two more, and the caller pays for one wake-up rather than one per thread.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>How long an idle worker waits for the next job before it blocks: about the gaps between the jobs of one frame.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency / 10000;

    private readonly Thread[] _threads;
    private readonly object _gate = new();
    private volatile Batch? _current;
    private int _generation;
    // Workers blocked on the gate: a job finds the others still spinning and needs no lock to start them.
    private int _sleeping;
    private volatile bool _disposed;

    /// <summary>One job: its items, the next one to hand out and how many are finished.</summary>
    private sealed class Batch(Action<int> job, int count)
    {
        public readonly Action<int> Job = job;
        public readonly int Count = count;
        public int Next;
        public int Done;
        public Exception? Failure;
    }

    public WorkerPool(int workers = -1)
    {
        if (workers < 0) workers = Math.Max(0, Environment.ProcessorCount - 1);
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"splat worker {i}" };
            _threads[i].Start();
        }
    }

    /// <summary>Threads that take part in a job, the caller included.</summary>
    public int Parallelism => _threads.Length + 1;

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
        Interlocked.Increment(ref _generation);
        // Waking a thread costs a system call: the caller wakes one sleeper and gets on with the
        // job, and each woken worker wakes two more while items are left (see WorkerLoop). A gate
        // held by a worker means one is doing so already: the caller does not wait for it.
        if (Volatile.Read(ref _sleeping) > 0 && Monitor.TryEnter(_gate))
        {
            Monitor.Pulse(_gate);
            Monitor.Exit(_gate);
        }
        Work(batch);
        var spin = new SpinWait();
        while (Volatile.Read(ref batch.Done) < items) spin.SpinOnce(sleep1Threshold: -1);
        if (batch.Failure is { } e) throw new AggregateException("A splat worker failed.", e);
    }

    private static void Work(Batch batch)
    {
        while (true)
        {
            int i = Interlocked.Increment(ref batch.Next) - 1;
            if (i >= batch.Count) return;
            try { batch.Job(i); }
            catch (Exception e) { batch.Failure = e; }
            Interlocked.Increment(ref batch.Done);
        }
    }

    private void WorkerLoop()
    {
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
                lock (_gate)
                {
                    // Counted before the job is looked for again: a job started after this either is
                    // seen below or finds this worker asleep and wakes it.
                    Interlocked.Increment(ref _sleeping);
                    while (Volatile.Read(ref _generation) == seen && !_disposed) Monitor.Wait(_gate);
                    Interlocked.Decrement(ref _sleeping);
                    if (_current is { } woken && Volatile.Read(ref woken.Next) < woken.Count - 1)
                    {
                        Monitor.Pulse(_gate);
                        Monitor.Pulse(_gate);
                    }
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
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
