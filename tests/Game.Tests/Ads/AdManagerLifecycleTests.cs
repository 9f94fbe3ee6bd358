/*
 * Follows the AdEmpty component from creation to destruction: the first one claims the static
 * Instance, a later one removes itself, and the log falls silent after the manager's first frame.
 * Adding the component already claims the slot and writes the log lines, while removal and silence
 * are checked after a Step. Tests that expect fresh log lines must therefore read them before
 * stepping.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;

namespace Fireworks.Game.Tests.Ads;

public class AdManagerLifecycleTests : AdTest
{
    /// <summary>
    /// Detached, so it belongs to no world until a scene that lists it is loaded.
    /// </summary>
    private static SceneObject AdManagerTemplate()
    {
        var root = SceneObject.CreateDetached("AdEmpty");
        root.AddComponent<AdEmpty>();
        return root;
    }

    [Fact]
    public void TheFirstAdManagerLastsAcrossSceneLoadsAndALaterOneRemovesItself()
    {
        Host.Channel = "MI";
        World.BuildList.Add(new SceneAsset("menu", new[] { AdManagerTemplate() }));
        World.BuildList.Add(new SceneAsset("game", new[] { AdManagerTemplate(), SceneObject.CreateDetached("Ground") }));
        World.LoadScene(0);
        var first = AdEmpty.Instance!;
        Assert.Equal(new[] { "awake()...", "赋值自身instance" }, Log.Lines);
        Step();
        // Changed after the first manager has read MI: if the newcomer read the host too, the
        // channel would turn to OPPO and ChannelReads would be 2.
        Host.Channel = "OPPO";

        World.LoadScene(1);
        Step();
        Assert.Same(first, AdEmpty.Instance);
        Assert.True(first);
        Assert.Single(World.All<AdEmpty>());
        Assert.Equal(1, Host.ChannelReads);
        Assert.Equal(AdEmpty.PublisherChannel.MI, AdEmpty.Channel);
        // Shows that the second scene really loaded, so the newcomer in it did exist.
        Assert.NotNull(World.Find("Ground"));
    }

    [Fact]
    public void ANewcomerInTheSameSceneLogsThatItRemovesItself()
    {
        var first = CreateAdManager();
        Log.Clear();
        var second = new SceneObject(World, "AdEmpty (2)").AddComponent<AdEmpty>();
        Assert.Equal(new[] { "awake()...", "销毁自身" }, Log.Lines);
        Step();
        Assert.False(second);
        Assert.Same(first, AdEmpty.Instance);
    }

    [Fact]
    public void AfterTheAdManagersFirstFrameNoLineReachesTheLog()
    {
        var ads = CreateAdManager();
        Log.Write("before");
        Step();
        Log.Write("SetIsLayout: True");
        ads.ADShowNative(false);
        ads.ADShowInterstitial();
        new SceneObject(World, "GameOverPanel").AddComponent<GameOver>();
        new SceneObject(World, "AdEmpty (2)").AddComponent<AdEmpty>();
        Assert.Equal(new[] { "awake()...", "赋值自身instance", "before" }, Log.Lines);
        // The host names no channel, so VIVO stays: ADShowNative(false) invokes nothing, and the
        // interstitial and the GameOver component give one call each. Ads go on working with the
        // log off.
        Assert.Equal(new[] { "ADShowChaPing", "ADShowChaPing" }, Host.Calls);
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void ADestroyedAdManagerComparesEqualToNoneButStaysInTheSlot()
    {
        var ads = CreateAdManager();
        World.Destroy(ads.SceneObject);
        Step();
        // Same compares references, while the == below is the engine's own comparison, which
        // treats a destroyed component as null.
        Assert.Same(ads, AdEmpty.Instance);
        Assert.True(AdEmpty.Instance == null);
    }
}
