/*
 * Checks how long ShowLoading keeps a panel active and that it leaves no sequence behind when
 * there is nothing to show. The tests advance the world by whole frames with RunFor and Step,
 * checking one frame before the two-second limit and again on it.
 */
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Tests.Ads;

public class LoadingPanelTests : AdTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void ThePanelShowsForTwoRealSecondsWhateverTheTimeScale(float timeScale)
    {
        var ads = CreateAdManager();
        var panel = new SceneObject(World, "Loading1");
        panel.SetActive(false);
        // At scale 0 a wait in game time would never end, so this case proves that the wait counts
        // real time.
        World.Time.TimeScale = timeScale;
        ads.ShowLoading(panel);
        Assert.True(panel.ActiveSelf);
        RunFor(2f - Frame);
        Assert.True(panel.ActiveSelf);
        Step();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void WithoutAHostNoPanelShows()
    {
        World.Host = new NoHost();
        var ads = CreateAdManager();
        var panel = new SceneObject(World, "Loading1");
        panel.SetActive(false);
        ads.ShowLoading(panel);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, World.Sequences.Count);
    }

    [Fact]
    public void TwoCallsASecondApartHideThePanelTwoSecondsAfterTheFirst()
    {
        var ads = CreateAdManager();
        var panel = new SceneObject(World, "Loading2");
        ads.ShowLoading(panel);
        RunFor(1f);
        ads.ShowLoading(panel);
        // Together with the second above, this stops one frame short of two seconds after the
        // first call.
        RunFor(1f - Frame);
        Assert.True(panel.ActiveSelf);
        Step();
        Assert.False(panel.ActiveSelf);
        // Runs past the second call's own two seconds too, so a late reappearance would be
        // noticed.
        RunFor(2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void APanelDestroyedWhileItShowsEndsTheSequenceQuietly()
    {
        // Stops errors from being echoed to stderr; the check on Reports below still sees them.
        World.Errors.ToStderr = false;
        var ads = CreateAdManager();
        var panel = new SceneObject(World, "Loading1");
        ads.ShowLoading(panel);
        World.Destroy(panel);
        RunFor(3f);
        Assert.Empty(World.Errors.Reports);
        ads.ShowLoading(null);
        Assert.Equal(0, World.Sequences.Count);
    }
}
