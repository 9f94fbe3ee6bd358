using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

/// <summary>
/// An object with a random stream of its own (a firework of a show) draws everything from it: its
/// behaviour's draws, its own emitter's sparks and the sparks of the burst it sets off without a
/// parent come out the same whatever the world did before it (other emitters joined and played,
/// the world's stream drawn from), and when it is set up again in the same world; without one, the
/// sparks follow the world's order.
/// </summary>
public sealed class OwnStreamTests
{
    /// <summary>Sets off a burst where it stands, without a parent, after a draw of its own.</summary>
    private sealed class Launcher : Behaviour
    {
        public Emitter? burst;
        public float Drawn;
        public Emitter? Fired;

        public void Fire()
        {
            Drawn = Random.Value();
            Fired = Instantiate(burst!, Transform.Position + new Vector3(0, 50, 0), Quaternion.Identity);
            Fired.Play();
        }
    }

    private static EmitterSettings Sparks(int count) => Still(s =>
    {
        s.Shape = EmitterShape.Sphere;
        s.SpeedMin = 2f; s.SpeedMax = 12f;
        s.LifetimeMin = 1f; s.LifetimeMax = 3f;
        s.Space = SimulationSpace.World;
        s.Bursts.Add(new ParticleBurst { Count = count });
    });

    /// <summary>A launcher with a fountain of its own (a child emitter that plays at once) and a burst template.</summary>
    private static ObjectTemplate Firework()
    {
        var template = new ObjectTemplate("firework");
        var fountain = template.Root.CreateChild("fountain").AddComponent<Emitter>();
        fountain.Settings = Sparks(30);
        fountain.PlayOnCreate = true;
        template.Root.AddComponent<Launcher>().burst = Template("burst", Sparks(40)).Root.GetComponent<Emitter>();
        return template;
    }

    private sealed record Seen(float Drawn, List<float> Fountain, List<float> Burst);

    /// <summary>Sets the firework up (with a stream of its own, or not), fires it a step later, and reads its particles half a second on.</summary>
    private static Seen Play(World world, ObjectTemplate firework, bool ownStream)
    {
        var root = ownStream ? world.InstantiateOwnStream(firework.Root, new Vector3(3, 20, 4), Quaternion.Identity, 42) : world.Instantiate(firework.Root, new Vector3(3, 20, 4), Quaternion.Identity);
        RunSeconds(world, 1 / 60f);
        var launcher = root.GetComponent<Launcher>()!;
        launcher.Fire();
        RunSeconds(world, 0.5f);
        var system = SystemOf(world);
        var seen = new Seen(launcher.Drawn, Numbers(system.PoolOf(root.GetChild(0).GetComponent<Emitter>()!)!), Numbers(system.PoolOf(launcher.Fired!)!));
        world.Destroy(root);
        world.Destroy(launcher.Fired!.SceneObject);
        RunSeconds(world, 1 / 60f);
        return seen;
    }

    /// <summary>A world where other emitters joined and played, and the world's stream was drawn from, before the firework.</summary>
    private static World Busy()
    {
        var world = new World(5);
        for (int i = 0; i < 3; i++) Make(world, Sparks(25), $"other{i}").Play();
        world.Random.Value();
        RunSeconds(world, 0.2f);
        return world;
    }

    private static List<float> Numbers(ParticlePool pool)
    {
        var all = new List<float>();
        for (int i = 0; i < pool.Count; i++) all.AddRange(new[] { pool.PX[i], pool.PY[i], pool.PZ[i], pool.VX[i], pool.VY[i], pool.VZ[i], pool.Life[i] });
        return all;
    }

    [Fact]
    public void AFireworkWithItsOwnStreamDoesTheSameWhateverTheWorldDidBeforeAndEachTimeItIsSetUp()
    {
        var firework = Firework();
        var quiet = new World(5);
        var first = Play(quiet, firework, ownStream: true);
        var again = Play(quiet, firework, ownStream: true);
        var busy = Play(Busy(), firework, ownStream: true);
        Assert.Equal(30 * 7, first.Fountain.Count);
        Assert.Equal(40 * 7, first.Burst.Count);
        foreach (var other in new[] { again, busy })
        {
            Assert.Equal(first.Drawn, other.Drawn);
            Assert.Equal(first.Fountain, other.Fountain);
            Assert.Equal(first.Burst, other.Burst);
        }
        // Its fountain and its burst are streams of their own, not one stream twice.
        Assert.NotEqual(first.Fountain.Take(7 * 30), first.Burst.Take(7 * 30));
    }

    [Fact]
    public void WithoutAStreamOfItsOwnAFireworkFollowsTheWorldsOrder()
    {
        var firework = Firework();
        var quiet = Play(new World(5), firework, ownStream: false);
        var busy = Play(Busy(), firework, ownStream: false);
        Assert.NotEqual(quiet.Drawn, busy.Drawn);
        Assert.NotEqual(quiet.Fountain, busy.Fountain);
        Assert.NotEqual(quiet.Burst, busy.Burst);
    }
}
