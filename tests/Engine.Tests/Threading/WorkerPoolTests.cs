/*
 * Checks that WorkerPool.Run handles each index exactly once and returns after all are done, and
 * that idle workers wake to share a job. Short sleeps between jobs give the workers time to go
 * idle.
 */
using System.Diagnostics;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Tests.Threading;

public class WorkerPoolTests
{
    [Fact]
    public void EveryItemRunsOnceWhetherTheWorkersSpinOrSlept()
    {
        using var pool = new WorkerPool(4);
        var runs = new int[64];
        for (int round = 0; round < 200; round++)
        {
            // Every few rounds the workers are left long enough to block, so the next job must wake them.
            if (round % 10 == 0) Thread.Sleep(2);
            // Cycles through 1 to 64 items, so the slots past the count must stay zero.
            int items = 1 + round % runs.Length;
            Array.Clear(runs);
            pool.Run(items, i => Interlocked.Increment(ref runs[i]));
            for (int i = 0; i < runs.Length; i++) Assert.Equal(i < items ? 1 : 0, runs[i]);
        }
    }

    [Fact]
    public void SleepingWorkersWakeToShareALongJob()
    {
        using var pool = new WorkerPool(4);
        int most = 0;
        // Scheduling may leave a round to one thread, so up to 20 rounds are tried until two
        // threads have shared one.
        for (int round = 0; round < 20 && most < 2; round++)
        {
            Thread.Sleep(5);
            var threads = new System.Collections.Concurrent.ConcurrentDictionary<int, bool>();
            pool.Run(16, _ =>
            {
                threads[Environment.CurrentManagedThreadId] = true;
                var busy = Stopwatch.StartNew();
                // Spins for 1 ms per item, so 16 items last long enough for a woken worker to
                // join.
                while (busy.Elapsed.TotalMilliseconds < 1.0) { }
            });
            most = Math.Max(most, threads.Count);
        }
        Assert.True(most >= 2, "no worker woke to take part in a job after the pool slept");
    }
}
