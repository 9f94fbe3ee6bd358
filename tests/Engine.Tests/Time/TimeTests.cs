/*
 * Checks the world's clock, the sequences that wait on it, and the seeded random numbers. Waiter
 * runs a sequence that marks its start, yields one wait and marks its end, so the marks show in
 * which stretch of frames a wait ran out. Game waits follow TimeScale and real waits do not, which
 * the tests separate by stopping game time.
 */
using System.Collections;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Tests.Time;

public class TimeTests
{
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Marks = new();

        /// <summary>
        /// The sequence runs up to its first yield within this call, so the start mark is there
        /// before a step is taken.
        /// </summary>
        public void Begin(Wait wait, string label) => StartSequence(Run(wait, label));

        private IEnumerator Run(Wait wait, string label)
        {
            Marks.Add(label + ":start");
            yield return wait;
            Marks.Add(label + ":end");
        }
    }

    [Fact]
    public void GameWaitsStandStillAtTimeScaleZeroAndRealWaitsDoNot()
    {
        var world = new World();
        var w = new SceneObject(world).AddComponent<Waiter>();
        world.Time.TimeScale = 0f;
        w.Begin(Wait.GameSeconds(1f), "game");
        w.Begin(Wait.RealSeconds(1f), "real");
        Assert.Equal(new[] { "game:start", "real:start" }, w.Marks);
        // 59 frames stop just short of the one real second and two more pass it, which leaves room
        // for rounding.
        world.Run(59);
        Assert.DoesNotContain("real:end", w.Marks);
        world.Run(2);
        Assert.Contains("real:end", w.Marks);
        Assert.DoesNotContain("game:end", w.Marks);
        world.Time.TimeScale = 1f;
        // The game wait made no progress while the scale was 0, so it needs its full second from
        // here.
        world.Run(61);
        Assert.Contains("game:end", w.Marks);
    }

    [Fact]
    public void AZeroWaitResumesInALaterFrame()
    {
        var world = new World();
        var w = new SceneObject(world).AddComponent<Waiter>();
        w.Begin(Wait.GameSeconds(0f), "z");
        // Even a wait of zero gives up the current call; the end mark comes with the next step.
        Assert.Equal(new[] { "z:start" }, w.Marks);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "z:start", "z:end" }, w.Marks);
    }

    [Fact]
    public void SequencesEndWhenTheirObjectIsDestroyed()
    {
        var world = new World();
        var w = new SceneObject(world).AddComponent<Waiter>();
        w.Begin(Wait.GameSeconds(0.5f), "s");
        world.Destroy(w.SceneObject);
        world.Run(60);
        Assert.Equal(new[] { "s:start" }, w.Marks);
        Assert.Equal(0, world.Sequences.Count);
    }

    [Fact]
    public void LongFramesAreClampedAndScaled()
    {
        var world = new World();
        world.Time.TimeScale = 0.5f;
        world.Step(5f);
        // The 5 s frame is first cut to MaxFrameTime, then halved by the scale; RealTime below
        // still takes the full 5 s.
        Assert.Equal(GameTime.MaxFrameTime * 0.5f, world.Time.DeltaTime, 5);
        Assert.Equal(5.0, world.Time.RealTime, 5);
    }

    [Fact]
    public void RandomRangesAndSeeds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        bool sawMin = false, sawMaxMinusOne = false;
        for (int i = 0; i < 10_000; i++)
        {
            float f = a.Range(-4f, 4f);
            Assert.InRange(f, -4f, 4f);
            Assert.Equal(f, b.Range(-4f, 4f));
            int n = a.Range(0, 3);
            // The result is dropped, but the draw keeps b in step with a; without it the next
            // float comparison would fail.
            b.Range(0, 3);
            // The upper bound of an integer range is exclusive, so 3 must not come up while 0 and
            // 2 both must.
            Assert.InRange(n, 0, 2);
            sawMin |= n == 0;
            sawMaxMinusOne |= n == 2;
        }
        Assert.True(sawMin && sawMaxMinusOne);
        // An empty range returns its bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(2f, a.Range(2f, 2f));
    }
}
