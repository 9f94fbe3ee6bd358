/*
 * Drives a firecracker and a dynamite frame by frame through a seeded world and checks when they
 * explode, what they play and what stays on the ground. The tests build a template, instantiate it
 * and step once, because the waiting blast emitters are read right after that step. They then
 * light the root and count frames with StepUntil until the exploded flag is set. Frame is 1/60
 * second, so counts convert to seconds, and the accepted ranges leave a frame or more for
 * rounding.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

/// <summary>The firecracker and the dynamite: countdown, bang, ground mark and the body sinking.</summary>
public class GroundBlastTests
{
    /// <summary>
    /// The tag has to survive into the copies, since the test away from the origin finds its mark
    /// through it.
    /// </summary>
    private static SceneObject MarkTemplate()
    {
        var mark = new ObjectTemplate("mark").Root;
        mark.Tag = "Exp";
        return mark;
    }

    /// <summary>
    /// The setup callback changes the template before it is copied, while the returned component
    /// belongs to the live copy. The step before the lookup lets that copy prepare its idle blast,
    /// which callers read at once.
    /// </summary>
    private static Firecracker Firecracker(World world, Action<Firecracker>? setup = null)
    {
        var template = FireworkRoot("firecracker");
        template.CreateChild("wick_base");
        var body = template.AddComponent<Renderer>();
        body.Materials = new List<Material> { new("paper"), new("label") };
        template.AddComponent<AudioSource>().Clip = Clip("hiss");
        var k = template.AddComponent<Firecracker>();
        k.Blast = EmitterTemplate("bang");
        k.GroundMark = MarkTemplate();
        k.Flame = Emitting(template.CreateChild("flame"));
        k.Smoke = Emitting(template.CreateChild("smoke"));
        k.Sparks = Emitting(template.CreateChild("sparks"));
        // Index 1 is the second material, the label, and the texture offset checks below read that
        // same index.
        k.BurntMaterial = 1;
        k.BangSounds = Clips("bang", 2);
        setup?.Invoke(k);
        var root = world.Instantiate(template);
        world.Step(Frame);
        return root.GetComponent<Firecracker>()!;
    }

    /// <summary>
    /// Expects a mark 0.008 above the origin and facing straight down, so it suits a firework that
    /// still stands at x = 0 and z = 0.
    /// </summary>
    private static void AssertFlatOnTheGround(SceneObject mark)
    {
        AssertNear(new Vector3(0f, 0.008f, 0f), mark.Transform.Position);
        AssertNear(-Vector3.UnitY, mark.Transform.Forward);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void WithDefaultsTheFirecrackerBurnsOnlySmokeAndHissAndBangsThreeSecondsLater(float markSize)
    {
        var world = new World(4);
        var k = Firecracker(world, c => c.GroundMarkSize = markSize);
        // Taken before lighting, so the later play count proves that this waiting instance makes
        // the bang, not a fresh copy.
        var bang = k.idleBlast!;
        Assert.Null(bang.SceneObject.Parent);
        AssertNear(new Vector3(0f, 0.2f, 0f), bang.Transform.Position);
        world.Run(60);
        Assert.Equal(0, bang.PlayCount);

        Light(k.SceneObject);
        world.Step(Frame);
        // A play count of 1 with IsPlaying false means the flame was started and stopped again
        // within the lit frame.
        Assert.True(k.Flame!.PlayCount == 1 && !k.Flame.IsPlaying);
        Assert.True(k.Sparks!.PlayCount == 1 && !k.Sparks.IsPlaying);
        Assert.True(k.Smoke!.IsPlaying);
        var audio = k.GetComponent<AudioSource>()!;
        Assert.True(audio.IsPlaying);
        Assert.Equal(new Vector2(0.125f, 0f), k.GetComponent<Renderer>()!.Materials[1].TextureOffset);

        var restingAt = k.Transform.Position;
        // The added 1 is the step already taken after lighting. The range below, 3 s less one
        // frame to 3 s plus two, comes to 179 to 182 frames.
        int frames = 1 + StepUntil(world, () => k.exploded, seconds: 4f);
        Assert.InRange(frames * Frame, 3f - Frame, 3f + 2 * Frame);
        Assert.Equal(1, bang.PlayCount);
        Assert.Contains(audio.Clip!, k.BangSounds);
        Assert.Equal(300f, audio.MaxDistance);
        Assert.False(k.Smoke.IsPlaying);
        var mark = RootsNamed(world, "mark").Single();
        AssertFlatOnTheGround(mark);
        // A size of 0 still leaves a mark, scaled to (0, 0, 1), because the third axis does not
        // follow the size.
        Assert.Equal(new Vector3(markSize, markSize, 1f), mark.Transform.LocalScale);
        // The body sinks one unit along its own up axis, so the check also holds for a leaning
        // firecracker.
        AssertNear(restingAt - k.Transform.Up, k.Transform.Position);
    }

    [Fact]
    public void TheFirecrackersCountdownKeepsFallingAfterTheBangToNoFurtherEffect()
    {
        var world = new World(4);
        var k = Firecracker(world);
        Light(k.SceneObject);
        StepUntil(world, () => k.exploded, seconds: 4f);
        var restingAt = k.Transform.Position;
        world.Run(120);
        // Wait is about 0 at the bang, and 120 more frames take off 2 seconds, which leaves about
        // -2.
        Assert.InRange(k.Wait, -2.1f, -1.9f);
        Assert.Equal(1, k.idleBlast!.PlayCount);
        Assert.Single(RootsNamed(world, "mark"));
        // Two plays are the hiss and the bang; a third would mean the explosion ran again.
        Assert.Equal(2, k.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(restingAt, k.Transform.Position);
    }

    [Fact]
    public void FlameAndSparksStopAtTheirOwnThresholds()
    {
        var world = new World(4);
        var k = Firecracker(world, c =>
        {
            // The thresholds are compared with the time left. Of a 3 s countdown, 2 is reached
            // after 1 s and 1 after 2 s.
            c.FlameOutAt = 2f;
            c.SparksOutAt = 1f;
        });
        Light(k.SceneObject);
        int flameOut = StepUntil(world, () => !k.Flame!.IsPlaying, seconds: 3f);
        Assert.True(k.Sparks!.IsPlaying);
        Assert.Equal(new Vector2(0.125f, 0f), k.GetComponent<Renderer>()!.Materials[1].TextureOffset);
        // The second wait starts where the first ended, so the flame's frames are added to measure
        // from lighting.
        int sparksOut = flameOut + StepUntil(world, () => !k.Sparks.IsPlaying, seconds: 3f);
        Assert.InRange(flameOut * Frame, 1f - Frame, 1f + 2 * Frame);
        Assert.InRange(sparksOut * Frame, 2f - Frame, 2f + 2 * Frame);
        Assert.False(k.exploded);
    }

    [Fact]
    public void DynamiteWaitsForItsFuseThenBlastsTwiceAndLeavesABigMark()
    {
        var world = new World(4);
        var template = FireworkRoot("dynamite");
        template.CreateChild("stick");
        template.CreateChild("cap").AddComponent<AudioSource>();
        AddFuse(template, countdown: 1f);
        var d = template.AddComponent<Dynamite>();
        d.Blast = EmitterTemplate("blast");
        d.SecondBlast = EmitterTemplate("blast_up");
        d.GroundMark = MarkTemplate();
        d.BangSounds = Clips("bang", 3);
        var root = world.Instantiate(template);
        world.Step(Frame);
        var dyn = root.GetComponent<Dynamite>()!;
        var (blast, blastUp) = (dyn.idleBlast!, dyn.idleSecondBlast!);
        AssertNear(new Vector3(0f, 0.35f, 0f), blast.Transform.Position);
        AssertNear(new Vector3(0f, 0.35f, 0f), blastUp.Transform.Position);
        Assert.True(SameRotation(Quaternion.Identity, blast.Transform.Rotation));
        // The second blast is turned -90 degrees about X while the first stays unrotated, although
        // both wait at the same point.
        Assert.True(SameRotation(Euler.ToQuaternion(-90f, 0f, 0f), blastUp.Transform.Rotation));

        Light(root);
        world.Run(54); // 0.9 s: the fuse is still counting down
        Assert.Equal((0, 0), (blast.PlayCount, blastUp.PlayCount));
        Assert.Empty(RootsNamed(world, "mark"));

        var restingAt = root.Transform.Position;
        // The 54 frames already run are included, so the count covers the whole fuse.
        int frames = 54 + StepUntil(world, () => dyn.exploded, seconds: 1f);
        Assert.InRange(frames * Frame, 1f - Frame, 1f + 3 * Frame); // the effect may see the burn-out a frame late
        Assert.Equal((1, 1), (blast.PlayCount, blastUp.PlayCount));
        var audio = dyn.audio!;
        Assert.Contains(audio.Clip!, dyn.BangSounds);
        Assert.Equal((20f, 400f), (audio.MinDistance, audio.MaxDistance));
        var mark = RootsNamed(world, "mark").Single();
        AssertFlatOnTheGround(mark);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1f), mark.Transform.LocalScale);
        AssertNear(restingAt - root.Transform.Up, root.Transform.Position);
    }

    [Fact]
    public void AFirecrackerSetUpAwayFromTheOriginBangsWhereItStands()
    {
        var world = new World(seed: 4);
        var k = Firecracker(world);
        // The firecracker moves after the step that placed its idle blast over the origin, so the
        // checks pass only if blast and mark use the position held when it explodes.
        k.Transform.Position = new Vector3(5f, 0f, 3f);
        Light(k.SceneObject);
        StepUntil(world, () => k.exploded, 4f);
        AssertNear(new Vector3(5f, 0.2f, 3f), k.idleBlast!.Transform.Position);
        var mark = world.FindObjectsWithTag("Exp").Single(o => o.Name == "mark");
        AssertNear(new Vector3(5f, 0.008f, 3f), mark.Transform.Position);
    }
}
