/*
 * Sets up emitters, templates and time steps for the particle tests. A test shapes its settings
 * through Still, puts them on an emitter with Make or on a template with Template, calls Play
 * itself where needed, and advances the world with RunSeconds before reading the pools.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Particles;

/// <summary>Builds emitters for tests and reads their particles back in world space.</summary>
internal static class ParticleFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Settings that emit nothing until a test adds bursts or a rate, with long-lived particles that stay put.</summary>
    public static EmitterSettings Still(Action<EmitterSettings>? change = null)
    {
        // The 100 s life outlasts these tests, so particles stay unless a test shortens it. The
        // change runs after these defaults and can override each of them.
        var s = new EmitterSettings { LifetimeMin = 100f, LifetimeMax = 100f, SpeedMin = 0f, SpeedMax = 0f, Duration = 10f };
        change?.Invoke(s);
        return s;
    }

    public static Emitter Make(World world, EmitterSettings settings, string name = "emitter", SceneObject? parent = null)
    {
        var o = parent is null ? new SceneObject(world, name) : parent.CreateChild(name);
        var e = o.AddComponent<Emitter>();
        e.Settings = settings;
        return e;
    }

    public static ObjectTemplate Template(string name, EmitterSettings settings, bool playOnCreate = false)
    {
        var t = new ObjectTemplate(name);
        var e = t.Root.AddComponent<Emitter>();
        e.Settings = settings;
        e.PlayOnCreate = playOnCreate;
        return t;
    }

    public static ParticleSystem SystemOf(World world) => world.GetSystem<ParticleSystem>()!;

    /// <summary>
    /// Rounds to whole steps, so 0.65 s is 39 steps. Truncating could lose a step when the division
    /// lands just below a whole number.
    /// </summary>
    public static void RunSeconds(World world, float seconds) => world.Run((int)MathF.Round(seconds / Frame), Frame);

    public static List<Vector3> WorldPositions(ParticlePool? pool)
    {
        var list = new List<Vector3>();
        if (pool is null) return list;
        for (int i = 0; i < pool.Count; i++)
        {
            var p = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
            // Local-space positions need the pool's matrix; the others are in world space already.
            list.Add(pool.LocalSpace ? Vector3.Transform(p, pool.ToWorld) : p);
        }
        return list;
    }
}
