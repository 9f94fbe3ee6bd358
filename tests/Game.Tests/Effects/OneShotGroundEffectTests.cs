/*
 * Checks ground effects that start once on a trigger: confetti on being lit, the smoke bomb and
 * the candle when their fuse has burnt out. Each test instantiates a template, steps once so the
 * components can set themselves up, lights the root and then steps on while reading play counts
 * and flags. A play count shows whether an effect was started again, which IsPlaying alone would
 * not reveal.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

/// <summary>Confetti, the smoke bomb and the candle: start once on their trigger, stop where they have an end.</summary>
public class OneShotGroundEffectTests
{
    [Fact]
    public void ConfettiFiresInTheFrameItIsLitAndOnlyOnce()
    {
        var world = new World(3);
        var template = FireworkRoot("confetti");
        template.CreateChild("tube");
        template.CreateChild("cap");
        template.AddComponent<AudioSource>().Clip = Clip("pop");
        template.AddComponent<ConfettiCannon>().Confetti = Emitting(template.CreateChild("burst"));
        var root = world.Instantiate(template);
        world.Step(Frame);
        var confetti = root.GetComponent<ConfettiCannon>()!;
        // The cap is fetched before lighting because it is destroyed when the confetti fires and
        // could not be looked up by index afterwards.
        var cap = root.GetChild(1);
        Assert.True(SameRotation(Quaternion.Identity, root.GetChild(0).Transform.Rotation));
        world.Run(30);
        Assert.Equal(0, confetti.Confetti!.PlayCount);

        Light(root);
        world.Step(Frame);
        Assert.Equal(1, confetti.Confetti.PlayCount);
        Assert.True(cap.IsDestroyed);
        Assert.True(root.GetComponent<AudioSource>()!.IsPlaying);

        // Lighting a spent cannon again must change nothing, so both play counts are still 1 after
        // another second.
        Light(root);
        world.Run(60);
        Assert.Equal(1, confetti.Confetti.PlayCount);
        Assert.Equal(1, root.GetComponent<AudioSource>()!.PlayCount);
    }

    /// <summary>
    /// Returns with the bomb lit but the lit frame not yet run, so the caller's first step is the
    /// one that sees the flame. Giving both lifetimes the same value fixes the drawn smoke time.
    /// </summary>
    private static SmokeBomb LitSmokeBomb(World world, float lifeTimeMin, float lifeTimeMax, AudioClip? hiss = null)
    {
        var template = FireworkRoot("smoke_bomb");
        template.CreateChild("can");
        template.CreateChild("vent").AddComponent<AudioSource>();
        AddFuse(template);
        var s = template.AddComponent<SmokeBomb>();
        s.Smoke = Emitting(template.CreateChild("smoke"));
        s.sound = hiss ?? Clip("hiss_long");
        s.volume = 0.6f;
        s.LifeTimeMin = lifeTimeMin;
        s.LifeTimeMax = lifeTimeMax;
        var root = world.Instantiate(template);
        world.Step(Frame);
        Light(root);
        return root.GetComponent<SmokeBomb>()!;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2f, -1f)]
    public void ASmokeBombWithoutSmokeTimeStartsAndStopsInTheSameFrame(float min, float max)
    {
        var world = new World(3);
        var s = LitSmokeBomb(world, min, max);
        // The wait ends on the frame that sets started, so finding stop already set proves that
        // both happened in that frame.
        StepUntil(world, () => s.started, seconds: 1f);
        Assert.True(s.stop);
        Assert.True(s.Smoke!.PlayCount == 1 && !s.Smoke.IsPlaying);
        var audio = s.audio!;
        Assert.True(audio.PlayCount == 1 && !audio.IsPlaying);
        Assert.Equal((0.6f, 61f), (audio.Volume, audio.MaxDistance));
        Assert.Same(s.sound, audio.Clip);
    }

    [Fact]
    public void ASmokeBombSmokesForItsDrawnTime()
    {
        var world = new World(3);
        var s = LitSmokeBomb(world, 2f, 2f);
        StepUntil(world, () => s.started, seconds: 1f);
        Assert.True(s.Smoke!.IsPlaying && s.audio!.IsPlaying);
        // The frame in which the smoke started counts towards its time, hence the added 1; 2 s
        // then allows about 119 to 122 frames.
        int frames = 1 + StepUntil(world, () => s.stop, seconds: 3f);
        Assert.InRange(frames * Frame, 2f - Frame, 2f + 2 * Frame);
        Assert.False(s.Smoke.IsPlaying || s.audio!.IsPlaying);
    }

    [Fact]
    public void TheHissLastsAsLongAsTheSmokeWhateverTheClipsLength()
    {
        var world = new World(3);
        // The clip must be shorter than the 2.5 s run below: 1000 samples at a rate of 1000 last
        // one second, so the hiss can still sound only if it repeats.
        var s = LitSmokeBomb(world, 3f, 3f, hiss: new AudioClip("hiss_short", new float[1000], 1000));
        StepUntil(world, () => s.started, seconds: 1f);
        // The cast drops any fraction, giving about 150 frames, which ends well before the 3 s of
        // smoke are over.
        world.Run((int)(2.5f / Frame), Frame);
        Assert.True(s.Smoke!.IsPlaying && s.audio!.IsPlaying);
        StepUntil(world, () => s.stop, seconds: 1f);
        Assert.False(s.Smoke.IsPlaying || s.audio!.IsPlaying);
    }

    [Fact]
    public void TheCandlePlaysItsSalvoOnceAfterItsFuse()
    {
        var world = new World(3);
        var template = FireworkRoot("candle");
        template.CreateChild("tube");
        AddFuse(template, countdown: 1f);
        template.AddComponent<RomanCandle>().Salvo = Emitting(template.CreateChild("stars"));
        var root = world.Instantiate(template);
        world.Step(Frame);
        Light(root);
        var candle = root.GetComponent<RomanCandle>()!;
        // Half a second is only half of the 1 s fuse, so the salvo must not have started yet.
        world.Run(30);
        Assert.Equal(0, candle.Salvo!.PlayCount);
        // Five more seconds go far past the burn-out, which would expose a salvo that is started
        // again on later frames.
        world.Run(300);
        Assert.Equal(1, candle.Salvo.PlayCount);
        Assert.True(candle.Salvo.IsPlaying);
        Assert.InRange(candle.anglex, -2f, 2f);
        // The root may lean by up to 2 degrees, yet its first child has to keep an upright world
        // rotation.
        Assert.True(SameRotation(Quaternion.Identity, root.GetChild(0).Transform.Rotation));
    }
}
