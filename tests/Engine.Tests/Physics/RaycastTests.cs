/*
 * Tests ray queries against box and sphere colliders: which are hit, at what distance and in what
 * order. Put places a collider in a world, and most tests then shoot the same ray from the origin
 * along +z, so an expected distance is simply the z of the surface facing the origin. RaycastAll
 * returns the sorted list and Raycast the nearest hit; several tests check that the two agree.
 * Queries run straight after the set-up, and a step is needed only where a destruction must take
 * effect or colliders should first rest.
 */
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Runs the set-up on the collider once it is attached, and returns it so that a caller can go
    /// on to change its transform or active state.
    /// </summary>
    private static T Put<T>(World world, string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Fact]
    public void AllHitsComeNearestFirstWithEntryPointsAndSkipWhatTheRayMisses()
    {
        var world = new World();
        // Joined in an order unlike the distances, so the sort is what puts them right.
        Put<BoxCollider>(world, "far scaled box", new Vector3(0, 0, 20)).Transform.LocalScale = new Vector3(2, 2, 2);
        Put<SphereCollider>(world, "trigger sphere", new Vector3(0, 0, 10), s => { s.Radius = 1; s.IsTrigger = true; });
        // Turned by 45 degrees, the box points an edge at the ray, so it is entered at 5 - √2 =
        // 3.59 and not at 4, where its unturned face would be.
        Put<BoxCollider>(world, "turned box", new Vector3(0, 0, 5), b => b.Size = new Vector3(2, 2, 2)).Transform.EulerAngles = new Vector3(0, 45, 0);
        Put<SphereCollider>(world, "beside the ray", new Vector3(5, 0, 8));
        Put<SphereCollider>(world, "behind the origin", new Vector3(0, 0, -5));
        Put<SphereCollider>(world, "inactive", new Vector3(0, 0, 3)).SceneObject.SetActive(false);

        var hits = PhysicsQueries.RaycastAll(world, AlongZ);

        Assert.Equal(new[] { "turned box", "trigger sphere", "far scaled box" }, hits.Select(h => h.Collider.Name));
        // The sphere of radius 1 at 10 gives 9, and the unit box doubled by its scale at 20 gives
        // 19. The tolerance absorbs the rounding of the rotation.
        Assert.Equal(new[] { 5 - MathF.Sqrt(2), 9f, 19f }, hits.Select(h => h.Distance), new FloatNear(1e-4f));
        Assert.Equal(new Vector3(0, 0, 9), hits[1].Point);
        Assert.Equal("turned box", PhysicsQueries.Raycast(world, AlongZ)!.Value.Collider.Name);
        // A limit of 15 keeps the hits at 3.59 and 9 and drops the one at 19.
        Assert.Equal(2, PhysicsQueries.RaycastAll(world, AlongZ, maxDistance: 15).Count);
    }

    [Theory]
    [InlineData(0f, true)]   // a long thin box across the ray
    [InlineData(90f, false)] // turned to run beside the ray
    public void BoxesAreOrientedWithTheirObject(float yaw, bool hit)
    {
        var world = new World();
        // Unturned, the bar spans x from -2 to 8 and crosses the ray at x = 0; turned by 90
        // degrees it spans only 2.9 to 3.1.
        var bar = Put<BoxCollider>(world, "bar", new Vector3(3, 0, 5), b => b.Size = new Vector3(10, 0.2f, 0.2f));
        bar.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(hit, PhysicsQueries.Raycast(world, AlongZ) is not null);
    }

    [Fact]
    public void ColliderCentreAndSizeFollowTheParentChain()
    {
        var world = new World();
        var parent = new SceneObject(world, "parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = parent.CreateChild("child").AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0, 2); // world centre z = 5 + 2 * 2 = 9, half extent 1
        Assert.Equal(8f, PhysicsQueries.Raycast(world, AlongZ)!.Value.Distance, 4);
    }

    [Fact]
    public void ARayStartingInsideAVolumeDoesNotHitIt()
    {
        var world = new World();
        // The origin lies inside this sphere and the next box. Neither may be reported, not even
        // where the ray leaves them, so only the sphere ahead remains.
        Put<SphereCollider>(world, "around the origin", Vector3.Zero, s => s.Radius = 3);
        Put<BoxCollider>(world, "box around the origin", Vector3.Zero, b => b.Size = new Vector3(4, 4, 4));
        Put<SphereCollider>(world, "ahead", new Vector3(0, 0, 10));
        Assert.Equal(new[] { "ahead" }, PhysicsQueries.RaycastAll(world, AlongZ).Select(h => h.Collider.Name));
    }

    [Fact]
    public void EqualDistancesKeepTheOrderTheCollidersJoinedAndDestroyedOnesDrop()
    {
        var world = new World();
        // Sphere and box alike present their front at 10 - 0.5 = 9.5, so distance cannot order the
        // three and the order of joining must.
        var first = Put<SphereCollider>(world, "first", new Vector3(0, 0, 10));
        Put<BoxCollider>(world, "second", new Vector3(0, 0, 10));
        Put<SphereCollider>(world, "third", new Vector3(0, 0, 10));
        Assert.Equal(new[] { "first", "second", "third" }, PhysicsQueries.RaycastAll(world, AlongZ).Select(h => h.Collider.Name));
        Assert.Equal("first", PhysicsQueries.Raycast(world, AlongZ)!.Value.Collider.Name);
        world.Destroy(first.SceneObject);
        // The destruction takes effect in the step; only then do the queries drop the collider.
        world.Step(1 / 60f);
        Assert.Equal(new[] { "second", "third" }, PhysicsQueries.RaycastAll(world, AlongZ).Select(h => h.Collider.Name));
        Assert.Equal("second", PhysicsQueries.Raycast(world, AlongZ)!.Value.Collider.Name);
        // The remaining fronts are at 9.5, just beyond the limit of 9.
        Assert.Null(PhysicsQueries.Raycast(world, AlongZ, maxDistance: 9f));
    }

    [Theory]
    [InlineData(1UL, 20f)]   // the camera close to the launch site
    [InlineData(2UL, 300f)]  // the wide view, far off
    public void TheNearestHitIsTheFirstOfAllHitsForRaysGrazingTurnedAndScaledVolumes(ulong seed, float distance)
    {
        // The scene and the rays come from one seeded sequence, so adding, removing or reordering
        // a draw changes the whole case.
        var random = new Fireworks.Engine.Time.GameRandom(seed);
        var world = new World();
        for (int i = 0; i < 150; i++)
        {
            var position = new Vector3(random.Range(-8f, 8f), random.Range(0f, 3f), random.Range(-8f, 8f));
            Collider c = i % 3 == 0
                ? Put<SphereCollider>(world, $"s{i}", position, s => s.Radius = random.Range(0.05f, 1f))
                : Put<BoxCollider>(world, $"b{i}", position, b => b.Size = new Vector3(random.Range(0.05f, 2f), random.Range(0.05f, 2f), random.Range(0.05f, 2f)));
            c.Center = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
            c.Transform.EulerAngles = new Vector3(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
            c.Transform.LocalScale = new Vector3(random.Range(0.3f, 3f), random.Range(0.3f, 3f), random.Range(0.3f, 3f));
        }
        // Looks down from a height of 0.3 times the distance: (0, 6, -20) for the near case and
        // (0, 90, -300) for the far one.
        var eye = new Vector3(0f, distance * 0.3f, -distance);
        for (int r = 0; r < 300; r++)
        {
            // The aim points spread slightly wider than the volumes' positions, so rays can pass
            // the edge of the cluster as well as go through it.
            var aim = new Vector3(random.Range(-9f, 9f), random.Range(-1f, 4f), random.Range(-9f, 9f));
            var ray = new Ray(eye, aim - eye);
            var all = PhysicsQueries.RaycastAll(world, ray);
            var nearest = PhysicsQueries.Raycast(world, ray);
            // Names are unique through their index, so equal names mean the same collider; when
            // nothing is hit, both sides are null.
            Assert.Equal(all.Count > 0 ? all[0].Collider.Name : null, nearest?.Collider.Name);
        }
    }

    /// <summary>A change to a still collider's object or fields, and where the ray along z meets it afterwards (null: it misses).</summary>
    public static TheoryData<string, Action<BoxCollider, SphereCollider>, float?> Changes => new()
    {
        { "box grows", (b, _) => b.Size = new Vector3(1, 1, 4), 8f },
        { "box centre moves off the ray", (b, _) => b.Center = new Vector3(3, 0, 0), 19.5f },
        { "box object scaled", (b, _) => b.Transform.LocalScale = new Vector3(1, 1, 3), 8.5f },
        { "box object turned", (b, _) => b.Transform.Rotation = Euler.ToQuaternion(0, 45, 0), 10 - MathF.Sqrt(0.5f) },
        { "box object moved", (b, _) => b.Transform.Position = new Vector3(0, 0, 5), 4.5f },
        { "sphere grows, box gone", (b, s) => { b.SceneObject.SetActive(false); s.Radius = 2f; }, 18f },
    };

    /// <summary>
    /// Each row changes the box or the sphere behind it and gives the new nearest distance.
    /// Stretched to 3 along z, the box is met at 10 - 1.5 = 8.5; with its centre off the ray, the
    /// sphere answers at 20 - 0.5 = 19.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeToAStillColliderReachesTheNextRayAtOnce(string _, Action<BoxCollider, SphereCollider> change, float? distance)
    {
        var world = new World();
        var box = Put<BoxCollider>(world, "box", new Vector3(0, 0, 10));
        var sphere = Put<SphereCollider>(world, "sphere", new Vector3(0, 0, 20));
        // Lets the colliders rest for two frames, so that anything kept for still colliders would
        // be in place before the change.
        world.Run(2);
        Assert.Equal(9.5f, PhysicsQueries.Raycast(world, AlongZ)!.Value.Distance, 4);
        change(box, sphere);
        // No step comes between the change and this ray, so the query itself has to notice the
        // change.
        var hit = PhysicsQueries.Raycast(world, AlongZ);
        Assert.Equal(distance.HasValue, hit.HasValue);
        if (distance is { } d) Assert.Equal(d, hit!.Value.Distance, 4);
    }

    private sealed class FloatNear(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
