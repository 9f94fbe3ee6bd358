/*
 * Tests the demo scenes through one registry over the default content. The list of names feeds the
 * theory, so a scene added to the catalogue is played without a new case, while the fixed list in
 * the first test has to be extended by hand. Each played scene gets a World of its own and is
 * stepped without a window.
 */
using Fireworks.App.Samples;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Tests;

/// <summary>
/// The demo scenes: the catalogue holds one scene per feature, each with its picture in docs/demos,
/// and each opens and plays headless for a while, with its stars in the sky and its sounds playing.
/// </summary>
public class DemoSceneTests
{
    private static readonly AssetRegistry Assets = new(ContentRoot.Default(), Fireworks.App.Commands.CheckCommand.GameAssemblies);

    public static TheoryData<string> Names() => new(DemoScenes.Names(Assets));

    [Fact]
    public void EachFeatureHasADemoSceneWithItsPicture()
    {
        Assert.Equal(new[] { "audio_falloff", "bloom", "mirror", "shapes", "show" }, DemoScenes.Names(Assets));
        Assert.Equal(DemoScenes.Names(Assets), DemoScenes.BuiltInNames());
        var docs = Path.Combine(ContentRoot.FindBuiltIn()!.Directory, "..", "docs", "demos");
        foreach (var name in DemoScenes.Names(Assets))
            Assert.True(File.Exists(Path.Combine(docs, name + ".png")), $"the demo scene {name} has no picture docs/demos/{name}.png");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TheSceneOpensAndPlays(string name)
    {
        var world = new World(1);
        // Reports are kept off stderr but still collected, and the test requires the collection to
        // be empty at the end.
        world.Errors.ToStderr = false;
        var errors = new StringWriter();
        Assert.True(DemoScenes.Open(world, Assets, name, errors), errors.ToString());
        Assert.Equal("", errors.ToString());
        int most = 0;
        // 8 * 60 = 480 steps of 1/60 second make eight seconds of play.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            world.Step(1f / 60f);
            // The peak is kept because stars burn out and the last frame may hold few. A world
            // without a particle system counts as 0.
            most = Math.Max(most, world.GetSystem<ParticleSystem>()?.LiveCount ?? 0);
        }
        Assert.Empty(world.Errors.Reports);
        Assert.True(most > 300, $"{name}: only {most} particles at most in eight seconds");
        Assert.All(world.All<AudioSource>().Where(s => s.PlayOnCreate), s => Assert.True(s.IsPlaying, $"{name}: {s} stopped"));
    }

    [Fact]
    public void AnUnknownNameIsToldWithTheNamesThereAre()
    {
        var errors = new StringWriter();
        Assert.False(DemoScenes.Open(new World(1), Assets, "sparkles", errors));
        Assert.Equal("fireworks: demo: no demo scene \"sparkles\"; the demo scenes are audio_falloff, bloom, mirror, shapes, show\n", errors.ToString().Replace("\r", ""));
    }
}
