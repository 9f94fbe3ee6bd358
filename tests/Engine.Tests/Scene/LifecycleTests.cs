/*
 * Pins down the order in which objects are created, enabled, given a first frame, stepped and
 * destroyed. Probe behaviours write "label:step" entries to a shared static journal, and tests
 * compare it with the expected sequence after instantiating, loading, switching or destroying
 * objects. Changes of activity are journalled at once, while first frames, frame steps and
 * destruction happen inside Step or Run.
 */
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each starts with an empty journal although
    /// it is static.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// Label "a" sits on the root and "b" on its child, so the journal shows parents before
    /// children.
    /// </summary>
    private static ObjectTemplate TwoProbes()
    {
        var t = new ObjectTemplate("pair");
        t.Root.AddComponent<Probe>().Label = "a";
        t.Root.CreateChild("child").AddComponent<Probe>().Label = "b";
        return t;
    }

    [Fact]
    public void CopyRunsAllCreationStepsThenEnablesThenFirstFrameThenFrames()
    {
        var world = new World();
        world.Instantiate(TwoProbes());
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable" }, Probe.Journal);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        // The journal is not cleared in between, so the first four entries are those of the
        // instantiation. First frames come once, ahead of all frame steps.
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable", "a:first", "b:first", "a:frame", "b:frame", "a:frame", "b:frame" }, Probe.Journal);
    }

    [Fact]
    public void TemplatesHaveNoLifecycle()
    {
        _ = TwoProbes();
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void LoadedSceneCreatesEverythingBeforeAnyFirstFrame()
    {
        var world = new World();
        var a = SceneObject.CreateDetached("A");
        a.AddComponent<Probe>().Label = "a";
        var b = SceneObject.CreateDetached("B");
        b.AddComponent<Probe>().Label = "b";
        world.BuildList.Add(new SceneAsset("s", new[] { a, b }));
        world.LoadScene(0);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "a:create", "b:create", "a:enable", "b:enable", "a:first", "b:first", "a:frame", "b:frame" }, Probe.Journal);
        Assert.Equal(0, world.ActiveSceneIndex);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndStopsTheirFrames()
    {
        var world = new World();
        var root = world.Instantiate(TwoProbes());
        world.Step(1 / 60f);
        Probe.Journal.Clear();
        root.SetActive(false);
        // A frame passes while the root is off; any frame step of either probe would appear
        // between the disable and enable entries.
        world.Step(1 / 60f);
        root.SetActive(true);
        Assert.Equal(new[] { "a:disable", "b:disable", "a:enable", "b:enable" }, Probe.Journal);
    }

    [Fact]
    public void InactiveBehaviourGetsItsFirstFrameWhenActivated()
    {
        var world = new World();
        var t = new ObjectTemplate("off");
        t.Root.AddComponent<Probe>().Label = "p";
        t.Root.SetActive(false);
        var o = world.Instantiate(t);
        world.Run(3);
        // An inactive copy is created but not enabled, and three frames add nothing.
        Assert.Equal(new[] { "p:create" }, Probe.Journal);
        o.SetActive(true);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:first", "p:frame" }, Probe.Journal);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame()
    {
        var world = new World();
        var root = world.Instantiate(TwoProbes());
        var child = root.GetChild(0);
        var probe = root.GetComponent<Probe>()!;
        world.Step(1 / 60f);
        world.Destroy(root);
        // Comparison with null is overloaded, as is the conversion to bool below: an object counts
        // as null once destroyed, though the variable still refers to it. Until the frame ends it
        // counts as alive.
        Assert.True(root != null);
        Assert.True(probe);
        world.Step(1 / 60f);
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.False(probe);
        Assert.Contains("a:destroy", Probe.Journal);
        Assert.Contains("b:destroy", Probe.Journal);
        Assert.Empty(world.Roots);
    }

    /// <summary>Takes every object tagged "Left" with it, as a firework takes the leftovers of bursts.</summary>
    private sealed class TakesLeftovers : Behaviour
    {
        /// <summary>
        /// Runs while the world is already destroying objects, so the request for the tag arrives
        /// in the middle of that work and must still be met in the same frame.
        /// </summary>
        protected override void OnDestroy() => World!.DestroyTagged("Left");
    }

    [Fact]
    public void DestroyTaggedTakesEveryTaggedObjectAtTheEndOfTheFrameWhoeverAsks()
    {
        var world = new World();
        // Three owners all ask for the same tag, so repeated requests must do no harm.
        var owners = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject(world, $"owner{i}");
            o.AddComponent<TakesLeftovers>();
            return o;
        }).ToList();
        var loose = new SceneObject(world, "loose") { Tag = "Left" };
        var holder = new SceneObject(world, "holder");
        var nested = holder.CreateChild("nested");
        nested.Tag = "Left";
        var kept = new SceneObject(world, "kept");
        world.Step(1 / 60f);

        foreach (var o in owners) world.Destroy(o);
        // Tagged later in the same frame: still taken.
        var late = new SceneObject(world, "late") { Tag = "Left" };
        Assert.True(loose != null);
        world.Step(1 / 60f);
        Assert.True(owners.All(o => o == null));
        Assert.True(loose == null);
        // A tagged child goes alone; its untagged parent stays, as checked below.
        Assert.True(nested == null);
        Assert.True(late == null);
        Assert.True(kept != null);
        Assert.True(holder != null);

        // Asked once, it holds only for that frame.
        var next = new SceneObject(world, "next") { Tag = "Left" };
        // A request that lingered would take this object too, as it carries the same tag.
        world.Step(1 / 60f);
        Assert.True(next != null);
    }

    [Fact]
    public void DestroyAfterADelayCountsGameSeconds()
    {
        var world = new World();
        var o = world.Instantiate(TwoProbes());
        world.Destroy(o, 0.5f);
        // Half a second is 30 frames of a sixtieth. 29 leave the object alive, the 60 with time
        // stopped count for nothing, and 2 more make 31, one past the due time.
        world.Run(29);
        Assert.True(o != null);
        world.Time.TimeScale = 0f;
        world.Run(60);
        Assert.True(o != null);
        world.Time.TimeScale = 1f;
        world.Run(2);
        Assert.True(o == null);
    }

    [Fact]
    public void AThrowingBehaviourIsReportedAndTheOthersRunOn()
    {
        var world = new World();
        world.Errors.ToStderr = false;
        // Added before the good one, so its exception comes first and would cut off the other if
        // it escaped.
        var bad = new SceneObject(world, "bad").AddComponent<Probe>();
        bad.Label = "bad";
        bad.ThrowInFrame = true;
        new SceneObject(world, "good").AddComponent<Probe>().Label = "good";
        world.Run(2);
        Assert.Equal(2, Probe.Journal.Count(e => e == "good:frame"));
        // One report per frame: a behaviour that throws is not switched off but is called again in
        // the next frame.
        Assert.Equal(2, world.Errors.Reports.Count);
        Assert.Contains("Probe on 'bad'", world.Errors.Reports[0]);
        Assert.Contains("frame step", world.Errors.Reports[0]);
    }

    [Fact]
    public void KeptObjectsSurviveSceneLoads()
    {
        var world = new World();
        world.BuildList.Add(new SceneAsset("one", new[] { SceneObject.CreateDetached("Temporary") }));
        world.BuildList.Add(new SceneAsset("two"));
        world.LoadScene(0);
        // Made after the first load, since loading the second scene is what it must survive.
        var kept = new SceneObject(world, "Kept");
        world.KeepAcrossLoads(kept);
        var temporary = world.Find("Temporary")!;
        world.LoadScene(1);
        Assert.True(kept);
        // Checked without a step: the old scene's object is gone as soon as the load returns.
        Assert.False(temporary);
        Assert.Equal(1, world.ActiveSceneIndex);
    }
}
