/*
 * Covers interstitials from two sides: UIController and Admob go through the ad SDK, recorded in
 * Sdk.Calls, while GameOver asks the host, recorded in Host.Calls. The constructor stores
 * different production and test identifiers before a component exists, so the recorded calls show
 * which pair was used. In those records "#1" and "#2" number the interstitial objects in order of
 * creation.
 */
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;
using Fireworks.Game.Flow;

namespace Fireworks.Game.Tests.Ads;

public class InterstitialTests : AdTest
{
    public InterstitialTests() => World.Settings.Set(new AdSettings
    {
        ProductionAppId = "prod-app",
        ProductionInterstitialId = "prod-unit",
        TestAppId = "test-app",
        TestInterstitialId = "test-unit",
    });

    [Fact]
    public void ThreeEntriesIntoTheGameLoadThreeTimesIntoTheOneInterstitial()
    {
        var screens = new SceneObject(World, "UI").AddComponent<UIController>();
        screens.StartInterstitialAds();
        var interstitial = screens.interstitial;
        for (int i = 0; i < 3; i++) screens.LoadInterstitialOnEnteringGame();
        Assert.Same(interstitial, screens.interstitial);
        // The exact list proves one initialization and one creation; each of the three entries
        // adds a new request and a load into the same object.
        Assert.Equal(new[]
        {
            "Initialize prod-app", "CreateInterstitial prod-unit -> #1",
            "BuildRequest", "LoadAd #1", "BuildRequest", "LoadAd #1", "BuildRequest", "LoadAd #1",
        }, Sdk.Calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void WithAdsSetOtherThanTwoEnteringTheGameLoadsNothing(int ads)
    {
        var screens = new SceneObject(World, "UI").AddComponent<UIController>();
        // Set before the start call, so that the value already holds during both steps.
        screens.ADS = ads;
        screens.StartInterstitialAds();
        screens.LoadInterstitialOnEnteringGame();
        Assert.DoesNotContain(Sdk.Calls, c => c.StartsWith("LoadAd") || c == "BuildRequest");
    }

    [Fact]
    public void ANewInterstitialObjectReplacesTheOldOneForLaterLoads()
    {
        var screens = new SceneObject(World, "UI").AddComponent<UIController>();
        screens.StartInterstitialAds();
        screens.RequestInterstitialAds();
        screens.LoadInterstitialOnEnteringGame();
        // The start call made #1 and the explicit request made #2, so the last load has to go to
        // #2.
        Assert.Equal("LoadAd #2", Sdk.Calls[^1]);
    }

    [Fact]
    public void AdmobStartsTheSdkWithTheTestIdentifierAndLoadsNothing()
    {
        var admob = new SceneObject(World, "Admob").AddComponent<Admob>();
        // Adding the component must not touch the SDK; that waits for a frame.
        Assert.Empty(Sdk.Calls);
        Step();
        admob.RequestInterstitial();
        Step();
        Assert.Equal(new[] { "Initialize test-app", "CreateInterstitial test-unit -> #1" }, Sdk.Calls);
        Assert.Equal("test-unit", admob.interstitial!.AdUnitId);
    }

    [Fact]
    public void GameOverAsksForAnInterstitialEachTimeItIsEnabled()
    {
        CreateAdManager();
        var panel = new SceneObject(World, "GameOver");
        var gameOver = panel.AddComponent<GameOver>();
        // Adding the component to an active object enables it at once, so the first request needs
        // no frame.
        Assert.Equal(new[] { "ADShowChaPing" }, Host.Calls);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(2, Host.Calls.Count);
        gameOver.Enabled = false;
        gameOver.Enabled = true;
        Assert.Equal(3, Host.Calls.Count);
        // On an inactive panel the component's own switch has no effect: object and component must
        // both be on for a request, so the count stays at 3.
        panel.SetActive(false);
        gameOver.Enabled = false;
        gameOver.Enabled = true;
        Assert.Equal(3, Host.Calls.Count);
    }
}
