using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>Starts the advertising SDK with the SDK's test application identifier; can create a test interstitial.</summary>
public sealed class Admob : Behaviour
{
    public IInterstitialAd? interstitial;

    protected override void OnFirstFrame() => LiveWorld.Ads.Initialize(LiveWorld.Settings.Get<AdSettings>().TestAppId);

    /// <summary>Creates an interstitial ad object for the test unit; it loads nothing.</summary>
    public void RequestInterstitial() =>
        interstitial = LiveWorld.Ads.CreateInterstitial(LiveWorld.Settings.Get<AdSettings>().TestInterstitialId);
}
