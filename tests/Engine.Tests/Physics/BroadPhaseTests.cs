/*
 * Checks the trigger reports of a physics step against a brute-force test of the collider pairs.
 * Random bodies and one large ground carry a StayCounter, which appends its stay callbacks to a
 * single static list. After each step the test compares that list, order included, with what
 * AllPairs derives from the same positions, and only then shifts the bodies for the next frame.
 * Because the list is shared, it has to be emptied before each step.
 */
using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Tests.Physics;

/// <summary>The trigger check finds exactly the pairs, in the order, that testing every pair would.</summary>
public class BroadPhaseTests
{
    private sealed class StayCounter : Behaviour
    {
        public static readonly List<(string self, string other)> Stays = new();

        protected override void OnTriggerStay(Collider other) => Stays.Add((Name, other.Name));
    }

    [Theory]
    [InlineData(1UL, 3f)]   // crowded: most bodies touch several others
    [InlineData(2UL, 12f)]  // scattered
    [InlineData(3UL, 0.5f)] // piled up in one spot
    public void ContactsMatchAnAllPairsCheckAsBodiesMove(ulong seed, float spread)
    {
        StayCounter.Stays.Clear();
        var random = new GameRandom(seed);
        var world = new World();
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            var o = new SceneObject(world, $"b{i}");
            o.Transform.Position = new Vector3(random.Range(-spread, spread), random.Range(-spread, spread) * 0.3f, random.Range(-spread, spread));
            o.Transform.EulerAngles = new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), 0f);
            o.Transform.LocalScale = new Vector3(random.Range(0.3f, 2f), random.Range(0.3f, 2f), random.Range(0.3f, 2f));
            Collider c = i % 3 == 0 ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
            // Shape repeats every three bodies and trigger every two, so spheres and boxes both
            // occur as triggers and as plain colliders.
            c.IsTrigger = i % 2 == 0;
            o.AddComponent<StayCounter>();
            bodies.Add(o);
        }
        // One collider larger than the rest, as the ground is.
        var ground = new SceneObject(world, "ground");
        ground.Transform.LocalScale = new Vector3(100f, 1f, 100f);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<StayCounter>();

        for (int frame = 0; frame < 3; frame++)
        {
            StayCounter.Stays.Clear();
            world.Step(1 / 60f);
            // Nothing moves between the step and this line, so AllPairs tests the same positions
            // the step did.
            Assert.Equal(AllPairs(world), StayCounter.Stays);
            foreach (var b in bodies) b.Transform.Position += new Vector3(random.Range(-1f, 1f), 0f, random.Range(-1f, 1f));
        }
        // Two empty lists would also compare equal; this proves that the oversized collider really
        // took part in the last frame.
        Assert.Contains(StayCounter.Stays, s => s.self == "ground");
    }

    /// <summary>
    /// Visits pairs with i &lt; j in the system's collider order and writes each from both sides:
    /// colliders 0, 1, 2 give 0-1, 1-0, 0-2, 2-0, 1-2, 2-1.
    /// </summary>
    private static List<(string, string)> AllPairs(World world)
    {
        var colliders = world.GetSystem<PhysicsSystem>()!.Colliders;
        var expected = new List<(string, string)>();
        for (int i = 0; i < colliders.Count; i++)
            for (int j = i + 1; j < colliders.Count; j++)
            {
                Collider a = colliders[i], b = colliders[j];
                if (!(a.IsTrigger || b.IsTrigger) || !Intersections.Overlaps(a, b)) continue;
                expected.Add((a.Name, b.Name));
                expected.Add((b.Name, a.Name));
            }
        return expected;
    }
}
