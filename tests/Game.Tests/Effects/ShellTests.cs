/*
 * Fires one shell from a battery that is never lit and checks its climb, burst, sounds and
 * removal. The battery holds the charges, the index of the chosen one and the sound lists, and the
 * shell is instantiated as its child. At the burst the charge and smoke appear as further children
 * of the battery, so they can outlive the shell. Default timing is a 1 s flight and removal after
 * 10 s, and tests alter one or the other to change which comes first.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class ShellTests
{
    /// <summary>
    /// The order must match the charge list built in FireShell, because the same index picks the
    /// charge there and its name in the checks.
    /// </summary>
    private static readonly string[] ChargeNames = { "charge_plain", "charge_tresk", "charge_shell" };
    private static readonly Vector3 Tube = new(0.3f, 0.1f, 0f);

    private sealed record Fired(World World, Battery Battery, Shell Shell, AudioSource Audio, Emitter Trail);

    /// <summary>A battery (never lit) with three charges; one shell is fired from a tube with the given charge.</summary>
    private static Fired FireShell(int charge, Action<Shell> setup)
    {
        var world = new World(5);
        var battery = new SceneObject(world, "battery").AddComponent<Battery>();
        // The first charge has no special tag; the other two carry the tags that bring crackle and
        // a second report.
        battery.Charges = new List<Emitter>
        {
            EmitterTemplate(ChargeNames[0]),
            EmitterTemplate(ChargeNames[1], Shell.CrackleTag),
            EmitterTemplate(ChargeNames[2], Shell.SecondReportTag),
        };
        battery.BurstSounds = Clips("zarad", 2);
        battery.CrackleSounds = Clips("tresk", 2);
        battery.SecondReportSounds = Clips("shellk", 2);
        battery.ChargeIndex = charge;

        var template = EmitterTemplate("shell");
        template.SceneObject.AddComponent<AudioSource>();
        var shell = template.SceneObject.AddComponent<Shell>();
        shell.smoke = EmitterTemplate("shell_smoke");
        // Equal minimum and maximum values take chance out of speed and flight time, so the
        // expected height and times can be worked out.
        shell.SpeedMin = shell.SpeedMax = 20f;
        shell.LifeTimeMin = shell.LifeTimeMax = 1f;
        shell.RemoveAfter = 10f;
        setup(shell);

        // No step follows the instantiation, so the caller's first step is the shell's first
        // frame.
        var trail = world.Instantiate(template, battery.SceneObject);
        trail.Transform.LocalPosition = Tube;
        trail.Play();
        var live = trail.GetComponent<Shell>()!;
        return new Fired(world, battery, live, trail.GetComponent<AudioSource>()!, trail);
    }

    [Theory]
    [InlineData(0, "zarad", false)]
    [InlineData(1, "tresk", false)]
    [InlineData(2, "zarad", true)]
    public void TheChargesTagChoosesTheBurstSoundAndTheSecondReport(int charge, string burstSound, bool secondReport)
    {
        // The fixed 20 degree tilt gives the later rotation check its meaning, since an upright
        // shell would match identity anyway.
        var f = FireShell(charge, s => s.AngleMin = s.AngleMax = 20f);
        StepUntil(f.World, () => f.Shell.burst, seconds: 2f);
        float burstAt = f.World.Time.Time;
        Assert.StartsWith(burstSound, f.Audio.Clip!.Name);
        Assert.Equal(1, f.Audio.PlayCount);

        var burst = ChildrenNamed(f.Battery.SceneObject, ChargeNames[charge]).Single();
        var smoke = ChildrenNamed(f.Battery.SceneObject, "shell_smoke").Single();
        AssertNear(f.Shell.Transform.Position, burst.Transform.Position);
        AssertNear(f.Shell.Transform.Position, smoke.Transform.Position);
        Assert.True(SameRotation(Quaternion.Identity, burst.Transform.Rotation)); // not the shell's tilt
        Assert.True(burst.GetComponent<Emitter>()!.IsPlaying && smoke.GetComponent<Emitter>()!.IsPlaying);
        Assert.False(f.Trail.IsPlaying);

        if (secondReport)
        {
            StepUntil(f.World, () => f.Audio.PlayCount == 2, seconds: 2f);
            // The second report comes 1.25 s after the burst, measured on the world's clock, with
            // up to two frames of delay allowed.
            Assert.InRange(f.World.Time.Time - burstAt, 1.25f - Frame, 1.25f + 2 * Frame);
            Assert.StartsWith("shellk", f.Audio.Clip!.Name);
        }
        // Three more seconds show that no further sound follows. The shell is not removed before
        // 10 s, so silence here is not caused by its destruction.
        f.World.Run(180);
        Assert.Equal(secondReport ? 2 : 1, f.Audio.PlayCount);
    }

    [Fact]
    public void GravityTakesTenUnitsPerSecondOffTheClimb()
    {
        var f = FireShell(0, _ => { });
        var start = f.Shell.Transform.Position;
        StepUntil(f.World, () => f.Shell.burst, seconds: 2f);
        // 20 units per second for one second against 10 per second per second: 15 units up.
        Assert.InRange(f.Shell.Transform.Position.Y - start.Y, 14.5f, 15.5f);
        // After one second 20 - 10 = 10 is left. The lower limit of about 9.67 allows for two more
        // frames of slowing.
        Assert.InRange(f.Shell.Speed, 10f - 2 * 10f * Frame, 10f);
    }

    [Fact]
    public void AShellDestroyedBeforeItsBurstLeavesNoChargeSmokeOrSound()
    {
        // Removal at 0.5 s comes before the burst due at 1 s, and the two seconds run below go
        // past both.
        var f = FireShell(0, s => s.RemoveAfter = 0.5f);
        f.World.Run(120);
        Assert.True(f.Shell.IsDestroyed);
        Assert.Empty(ChildrenNamed(f.Battery.SceneObject, ChargeNames[0]));
        Assert.Empty(ChildrenNamed(f.Battery.SceneObject, "shell_smoke"));
        Assert.Equal(0, f.Audio.PlayCount);
    }

    [Fact]
    public void SelfDestructionBeforeTheSecondReportCutsIt()
    {
        // The burst comes at 1 s, removal at 1.5 s and the second report would be due at 2.25 s,
        // so only the first sound is played within the 4 s run.
        var f = FireShell(2, s => s.RemoveAfter = 1.5f);
        f.World.Run(240);
        Assert.True(f.Shell.IsDestroyed);
        Assert.Single(ChildrenNamed(f.Battery.SceneObject, ChargeNames[2])); // the burst outlives the shell
        Assert.Equal(1, f.Audio.PlayCount);
        Assert.StartsWith("zarad", f.Audio.Clip!.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutFlightTimeTheShellBurstsAtTheTubeInItsFirstFrame(float lifeTime)
    {
        var f = FireShell(1, s => s.LifeTimeMin = s.LifeTimeMax = lifeTime);
        f.World.Step(Frame);
        Assert.True(f.Shell.burst);
        var burst = ChildrenNamed(f.Battery.SceneObject, ChargeNames[1]).Single();
        // The charge is a child of the battery, so its local position can be compared directly
        // with the tube's offset.
        AssertNear(Tube, burst.Transform.LocalPosition);
    }
}
