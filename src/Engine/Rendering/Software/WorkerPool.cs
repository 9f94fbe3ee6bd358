namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A fixed set of threads for the short parallel jobs of one frame (a few hundred microseconds to
/// a few milliseconds each). After a job the workers spin for a moment before they block, so the
/// next job of the same frame starts at once; between frames they sleep. The thread pool's
/// Parallel.For wakes too few threads for jobs this short. Jobs are numbered items handed out one
/// at a time, so uneven items balance themselves; the calling thread works too.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>How long an idle worker spins before it blocks: longer than the gaps between the jobs of one frame.</summary>
    private static readonly long SpinTicks = System.Diagnostics.Stopwatch.Frequency / 5000;

    private readonly Thread[] _threads;
    private readonly object _gate = new();
    private Action<int>? _job;
    private int _itemCount;
    private int _nextItem;
    private int _busyWorkers;
    private volatile int _generation;
    private volatile bool _disposed;
    private Exception? _failure;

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
        _job = job;
        _itemCount = items;
        _nextItem = 0;
        _failure = null;
        Volatile.Write(ref _busyWorkers, _threads.Length);
        lock (_gate)
        {
            _generation++;
            Monitor.PulseAll(_gate);
        }
        WorkItems();
        var spin = new SpinWait();
        while (Volatile.Read(ref _busyWorkers) > 0) spin.SpinOnce(sleep1Threshold: -1);
        _job = null;
        if (_failure is { } e) throw new AggregateException("A splat worker failed.", e);
    }

    private void WorkItems()
    {
        var job = _job!;
        while (true)
        {
            int i = Interlocked.Increment(ref _nextItem) - 1;
            if (i >= _itemCount) return;
            try { job(i); }
            catch (Exception e) { _failure = e; }
        }
    }

    private void WorkerLoop()
    {
        int seen = 0;
        while (true)
        {
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + SpinTicks;
            while (_generation == seen && !_disposed && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(8);
            if (_generation == seen && !_disposed)
            {
                lock (_gate)
                    while (_generation == seen && !_disposed) Monitor.Wait(_gate);
            }
            if (_disposed) return;
            seen = _generation;
            WorkItems();
            Interlocked.Decrement(ref _busyWorkers);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
