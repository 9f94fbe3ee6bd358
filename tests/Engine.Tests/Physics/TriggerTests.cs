/*
 * Tests when trigger contacts report stay and exit, to whom and in what order. Body gives each
 * object a collider and a ContactJournal, which writes its callbacks as text to one static list,
 * and TwoInAZone builds the scene the tests share. Each test steps the world, makes a change,
 * clears the journal and compares the lines of the following frames. Where the clear stands
 * matters: it discards reports that belong to the set-up.
 */
using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Writes "self stay other" / "self exit other" for every trigger report it gets.</summary>
    private sealed class ContactJournal : Behaviour
    {
        public static readonly List<string> Lines = new();

        protected override void OnTriggerStay(Collider other) => Lines.Add($"{Name} stay {other.Name}");
        /// <summary>
        /// A destroyed collider compares equal to null here although its name can still be read,
        /// which is how the journal tells "gone" from a plain separation.
        /// </summary>
        protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name} exit {other.Name}{(other == null ? " (gone)" : "")}");
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with an empty journal.
    /// </summary>
    public TriggerTests() => ContactJournal.Lines.Clear();

    private static SceneObject Body(World world, string name, Vector3 position, bool trigger)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        if (trigger) o.AddComponent<BoxCollider>().IsTrigger = true;
        else o.AddComponent<SphereCollider>();
        o.AddComponent<ContactJournal>();
        return o;
    }

    /// <summary>A trigger zone with two plain bodies inside it, which also overlap each other.</summary>
    private static (World world, SceneObject zone, SceneObject a, SceneObject b) TwoInAZone()
    {
        var world = new World();
        var zone = Body(world, "zone", Vector3.Zero, trigger: true);
        // The zone now reaches 2 units from its centre and holds both spheres, which overlap each
        // other as well, being 0.6 apart with radii of 0.5.
        zone.Transform.LocalScale = new Vector3(4, 4, 4);
        var a = Body(world, "a", new Vector3(-0.3f, 0, 0), trigger: false);
        var b = Body(world, "b", new Vector3(0.3f, 0, 0), trigger: false);
        return (world, zone, a, b);
    }

    [Fact]
    public void EveryOverlappingPairWithATriggerReportsStayOnBothSidesEveryFrame()
    {
        var (world, _, _, _) = TwoInAZone();
        world.Run(2);
        // a and b overlap too, but neither is a trigger: no report for that pair.
        var frame = new[] { "zone stay a", "a stay zone", "zone stay b", "b stay zone" };
        // Pairs follow the order in which the bodies joined, and in each pair the earlier one
        // reports first.
        Assert.Equal(frame.Concat(frame), ContactJournal.Lines);
    }

    /// <summary>How a leaves, whether that waits for the end of a frame (destruction), and the exits that follow.</summary>
    public static TheoryData<string, Action<World, SceneObject>, bool, string[]> Departures => new()
    {
        { "moves away", (_, a) => a.Transform.Position = new Vector3(10, 0, 0), false, new[] { "zone exit a", "a exit zone" } },
        { "is deactivated", (_, a) => a.SetActive(false), false, new[] { "zone exit a" } },
        { "is destroyed", (w, a) => w.Destroy(a), true, new[] { "zone exit a (gone)" } },
        { "loses its collider", (w, a) => w.Destroy(a.GetComponent<Collider>()!), true, new[] { "zone exit a (gone)", "a exit zone" } },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void ABodyThatLeavesGetsExitOnceWhileTheOtherStays(string _, Action<World, SceneObject> leave, bool atEndOfFrame, string[] exits)
    {
        var (world, _, a, _) = TwoInAZone();
        // Establishes the contacts; without them there would be nothing to exit.
        world.Step(1 / 60f);
        leave(world, a);
        // Destruction completes at the end of this frame, so the exits fall in the next one. The
        // other departures must skip this step, or their exits would be cleared away below.
        if (atEndOfFrame) world.Step(1 / 60f);
        ContactJournal.Lines.Clear();
        world.Run(2);

        // Stay reports first, then the exits of the pairs that separated; the zone keeps b.
        string[] staysOfB = { "zone stay b", "b stay zone" };
        // The exits stand between two frames of stays, which proves they come in the first frame
        // and are not repeated in the second. A deactivated or destroyed body gets no exit itself,
        // while one that lost only its collider still does.
        Assert.Equal(staysOfB.Concat(exits).Concat(staysOfB), ContactJournal.Lines);
    }

    [Fact]
    public void AStillZoneThatStopsBeingATriggerEndsItsContactsAndStartsThemAgain()
    {
        var (world, zone, _, _) = TwoInAZone();
        world.Run(3);
        var collider = zone.GetComponent<Collider>()!;
        collider.IsTrigger = false;
        ContactJournal.Lines.Clear();
        // Two frames but one set of exits: the second frame must add nothing.
        world.Run(2);
        Assert.Equal(new[] { "zone exit a", "a exit zone", "zone exit b", "b exit zone" }, ContactJournal.Lines);

        collider.IsTrigger = true;
        ContactJournal.Lines.Clear();
        // Nothing has moved, so the flag alone must bring the contacts back within one step.
        world.Step(1 / 60f);
        Assert.Equal(new[] { "zone stay a", "a stay zone", "zone stay b", "b stay zone" }, ContactJournal.Lines);
    }

    [Fact]
    public void AReactivatedBodyStaysAgain()
    {
        var (world, _, a, _) = TwoInAZone();
        world.Step(1 / 60f);
        a.SetActive(false);
        // Ends a's contact while it is inactive; the exit written here is cleared below.
        world.Step(1 / 60f);
        a.SetActive(true);
        ContactJournal.Lines.Clear();
        world.Step(1 / 60f);
        // After its return, a is again reported before b, so it has kept its place in the order.
        Assert.Equal(new[] { "zone stay a", "a stay zone", "zone stay b", "b stay zone" }, ContactJournal.Lines);
    }
}
