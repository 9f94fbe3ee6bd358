/*
 * Burns a hand-held sparkler from its starting offset to its end and checks the texture, sound and
 * sparks on the way. LitBengal builds and lights the stick, whose offset is both the clock and the
 * texture scroll: it grows by 0.02 a second, and the stick is burnt out at 0.74. One test follows
 * a whole burn frame by frame; the other starts at or past the end, where nothing may light.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class BengalTests
{
    /// <summary>
    /// The default offset leaves 0.495 to burn before 0.74, which at 0.02 a second takes 24.75 s.
    /// </summary>
    private static BengalFire LitBengal(World world, float offset = 0.245f)
    {
        var template = FireworkRoot("bengal");
        // The order matters: the stick is material 2, whose texture offset moves as it burns.
        template.AddComponent<Renderer>().Materials = new List<Material> { new("handle"), new("wire"), new("stick") };
        template.AddComponent<AudioSource>().Clip = Clip("sizzle");
        var b = template.AddComponent<BengalFire>();
        var sparks = template.CreateChild("sparks");
        // Creeping down at 0.07 a second for 24.75 s takes 1.7325 off this height, so the sparks
        // end near 0.0675.
        sparks.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        b.fire = Emitting(sparks);
        b.offset = offset;
        var root = world.Instantiate(template);
        world.Step(Frame);
        Light(root);
        return root.GetComponent<BengalFire>()!;
    }

    [Fact]
    public void TheStickBurnsFor24Point75SecondsAndFadesOutInItsLastFrame()
    {
        var world = new World(2);
        var b = LitBengal(world);
        var audio = b.GetComponent<AudioSource>()!;
        var stick = b.GetComponent<Renderer>()!.Materials[2];
        var sparks = b.fire!;

        int frames = 0;
        while (b.offset < 0.74f)
        {
            world.Step(Frame);
            frames++;
            // The volume holds at 1 up to offset 0.7 and then falls by 22 for each unit of offset.
            // The remaining 0.04 takes 2 s and costs 0.88, which leaves 0.12 at the end. The sound
            // and sparks are checked strictly below 0.74, because the frame that reaches it stops
            // both.
            Assert.Equal(new Vector2(-0.111111f, b.offset), stick.TextureOffset);
            if (b.offset <= 0.7f) Assert.Equal(1f, audio.Volume);
            if (b.offset < 0.74f) Assert.True(audio.IsPlaying && sparks.IsPlaying);
            Assert.True(frames < 2000, "the stick never burned down");
        }

        // The allowance of two frames covers the rounding of the burn to whole steps.
        Assert.InRange(frames * Frame, 24.75f - 2 * Frame, 24.75f + 2 * Frame);
        // The last frame still takes its fade step, to 0.12 or a little less, and stops the sound.
        Assert.InRange(audio.Volume, 0.12f - 22f * 0.02f * Frame, 0.12f);
        Assert.False(audio.IsPlaying);
        Assert.False(sparks.IsPlaying);
        Assert.False(b.burning);
        // The sparks crept down the leaning stick at 0.07 units per second.
        AssertNear(new Vector3(0f, 1.8f - 0.07f * 24.75f, 0f), sparks.Transform.LocalPosition, 0.07f * 2 * Frame);

        // A burnt stick must stay as it is: two more seconds neither fade the volume further nor
        // start the sparks or the sound again.
        float lastVolume = audio.Volume;
        world.Run(120);
        Assert.Equal(lastVolume, audio.Volume);
        Assert.Equal((1, 1), (sparks.PlayCount, audio.PlayCount));
    }

    /// <summary>
    /// 0.74 itself counts as burnt, so the limit is tried as well as a value beyond it.
    /// </summary>
    [Theory]
    [InlineData(0.74f)]
    [InlineData(0.9f)]
    public void AStickThatStartsBurntNeverLights(float offset)
    {
        var world = new World(2);
        var b = LitBengal(world, offset);
        world.Run(120);
        // The play counts show that nothing was started even for a moment, which a check of
        // IsPlaying at the end could miss.
        Assert.Equal(0, b.fire!.PlayCount);
        Assert.Equal(0, b.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(offset, b.offset);
    }
}
