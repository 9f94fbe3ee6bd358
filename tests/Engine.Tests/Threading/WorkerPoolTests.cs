using System.Collections.Concurrent;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Tests.Threading;

/// <summary>
/// The pool runs every item of a job once, and wakes its sleeping workers to share a job. The
/// tests wait for the states they need (every worker asleep, a second thread inside the job)
/// rather than for fixed times, so they hold however the machine schedules the threads.
/// </summary>
public class WorkerPoolTests
{
    private const int Workers = 4;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void EveryItemRunsOnceWhetherTheWorkersSpinOrSlept()
    {
        using var pool = new WorkerPool(Workers);
        var runs = new int[64];
        for (int round = 0; round < 200; round++)
        {
            // Every few rounds the workers are left to block, so the next job must wake them; the
            // others start while the workers of the last job may still be spinning.
            if (round % 10 == 0) AwaitAllAsleep(pool);
            int items = 1 + round % runs.Length;
            Array.Clear(runs);
            pool.Run(items, i => Interlocked.Increment(ref runs[i]));
            for (int i = 0; i < runs.Length; i++) Assert.Equal(i < items ? 1 : 0, runs[i]);
        }
    }

    [Fact]
    public void ASleepingPoolWakesAWorkerToShareAJob()
    {
        using var pool = new WorkerPool(Workers);
        AwaitAllAsleep(pool);
        var threads = new ConcurrentDictionary<int, bool>();
        var giveUp = DateTime.UtcNow + Patience;
        // Each item holds its thread until another thread has joined the job: the caller, which
        // takes the first item, is let go only by a worker that the job woke.
        pool.Run(16, _ =>
        {
            threads[Environment.CurrentManagedThreadId] = true;
            SpinWait.SpinUntil(() => threads.Count >= 2 || DateTime.UtcNow > giveUp);
        });
        Assert.True(threads.Count >= 2, "no sleeping worker woke to take part in the job");
    }

    private static void AwaitAllAsleep(WorkerPool pool) =>
        Assert.True(SpinWait.SpinUntil(() => pool.SleepingWorkers == Workers, Patience), "the idle workers never blocked");
}
