using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Samples;

/// <summary>
/// Fires shells from the launch pad one after another: each rises with a glowing trail, breaks
/// into one of the demo's breaks in a colour pair of its own, and leaves smoke. The first shells
/// go up on a fixed beat so that a screenshot a few seconds in shows a burst in full bloom.
/// </summary>
public sealed class DemoShow : Behaviour
{
    private const float ShellGravity = 9.81f * 0.6f;

    /// <summary>Launch times of the first shells; after them the show draws its intervals.</summary>
    private static readonly float[] OpeningBeat = { 0.2f, 0.9f, 2.2f };

    public DemoEffects Effects = new();

    private readonly List<Shell> _shells = new();
    private int _launched;
    private float _nextLaunch = OpeningBeat[0];

    private sealed class Shell
    {
        public required Emitter Trail;
        public required Vector3 Velocity;
        public required float FlightLeft;
        public required int Kind;
    }

    protected override void OnFrame()
    {
        var world = World!;
        float dt = world.Time.DeltaTime;
        if (world.Time.Time >= _nextLaunch)
        {
            Launch(world);
            _nextLaunch = _launched < OpeningBeat.Length ? OpeningBeat[_launched] : world.Time.Time + world.Random.Range(0.7f, 1.7f);
        }
        for (int i = _shells.Count - 1; i >= 0; i--)
        {
            var shell = _shells[i];
            shell.Velocity.Y -= ShellGravity * dt;
            shell.Trail.Transform.Position += shell.Velocity * dt;
            shell.FlightLeft -= dt;
            if (shell.FlightLeft > 0f) continue;
            Break(world, shell);
            _shells.RemoveAt(i);
        }
    }

    private void Launch(World world)
    {
        var r = world.Random;
        var from = new Vector3(r.Range(-6f, 6f), 0.9f, r.Range(-1f, 1f));
        var trail = world.Instantiate(Effects.ShellTrail.Root.GetComponent<Emitter>()!, from, Quaternion.Identity);
        trail.Play();
        var muzzle = world.Instantiate(Effects.Muzzle, from, Euler.ToQuaternion(-90f, 0f, 0f));
        muzzle.GetComponent<Emitter>()!.Play();
        world.Destroy(muzzle, 1.5f);
        int kind = _launched == 0 ? 0 : r.Range(0, Effects.Breaks.Length);
        _shells.Add(new Shell
        {
            Trail = trail,
            Velocity = new Vector3(r.Range(-2.5f, 2.5f), r.Range(24f, 27f), r.Range(-1.5f, 1.5f)),
            FlightLeft = r.Range(1.5f, 1.75f),
            Kind = kind,
        });
        _launched++;
    }

    private void Break(World world, Shell shell)
    {
        var r = world.Random;
        var at = shell.Trail.Transform.Position;
        shell.Trail.Stop();
        world.Destroy(shell.Trail.SceneObject, 1.2f);

        var burst = world.Instantiate(Effects.Breaks[shell.Kind], at, Quaternion.Identity).GetComponent<Emitter>()!;
        var (a, b) = DemoEffects.Palettes[r.Range(0, DemoEffects.Palettes.Length)];
        // Breaks without a colour of their own (white in the template) take the shell's colour pair.
        if (burst.StartColor.Mode == ParticleColorMode.Single && burst.StartColor.A == Engine.Rendering.Color.White)
            burst.StartColor = ParticleColor.Between(a, b);
        // The break lights its surroundings in its own colour.
        var c = burst.StartColor.Sample(0.5f);
        burst.Settings.FlashColor = Engine.Rendering.Color.Lerp(c, Engine.Rendering.Color.White, 0.35f);
        burst.Play();
        world.Destroy(burst.SceneObject, 9f);

        var smoke = world.Instantiate(Effects.Smoke, at, Quaternion.Identity);
        smoke.GetComponent<Emitter>()!.Play();
        world.Destroy(smoke, 7f);
    }
}
