using System.Numerics;
using Fireworks.Game.Catalogue;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>
/// One firework of the catalogue set down at the launch site as the spawner does (at its height
/// above the origin), with a main camera looking at it, stepped at 60 frames a second.
/// </summary>
internal sealed class Show
{
    public const float Frame = 1f / 60f;

    public Show(CatalogueEntry entry, ulong seed = 7)
    {
        Entry = entry;
        World = new World(seed);
        var camera = new SceneObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        Camera = camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -12f);
        Firework = World.Instantiate(entry.Template, new Vector3(0f, entry.Item.Height, 0f), Quaternion.Identity);
        World.Step(Frame);
    }

    public CatalogueEntry Entry { get; }
    public Camera Camera { get; }
    public World World { get; }
    public SceneObject Firework { get; }
    public float Seconds { get; private set; }

    /// <summary>Most particles alive at once so far.</summary>
    public int MostParticles { get; private set; }

    public ParticleSystem Particles => World.GetOrAddSystem<ParticleSystem>();

    public T Effect<T>() where T : Behaviour => Firework.GetComponent<T>()!;

    /// <summary>The player's tap.</summary>
    public void Light() => Firework.GetComponent<Pyrotechnics>()!.Lit = true;

    /// <summary>Steps until <paramref name="done"/> holds, calling <paramref name="watch"/> after each frame; fails past the limit.</summary>
    public void RunUntil(Func<bool> done, float limitSeconds, Action? watch = null)
    {
        float until = Seconds + limitSeconds;
        while (!done())
        {
            if (Seconds >= until) throw new Xunit.Sdk.XunitException($"{Entry.Name}: not done after {limitSeconds} s");
            Step();
            watch?.Invoke();
        }
    }

    public void RunFor(float seconds, Action? watch = null)
    {
        float until = Seconds + seconds;
        while (Seconds < until)
        {
            Step();
            watch?.Invoke();
        }
    }

    /// <summary>Root objects made from an emitter or object template (copies keep the template root's name).</summary>
    public List<SceneObject> RootsFrom(SceneObject templateRoot) =>
        World.Roots.Where(o => o != null && o.Name == templateRoot.Name).ToList();

    private void Step()
    {
        World.Step(Frame);
        Seconds += Frame;
        MostParticles = Math.Max(MostParticles, Particles.LiveCount);
    }
}
