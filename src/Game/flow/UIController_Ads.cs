using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;

namespace Fireworks.Game.Flow;

// The screen controller's interstitials from the advertising SDK: the SDK is started and one
// interstitial object created before the first frame, and each entry into the game screen loads an
// ad into that same object. Nothing ever shows a loaded interstitial.
public sealed partial class UIController : Behaviour
{
    /// <summary>An interstitial is loaded on entering the game screen only when this is 2.</summary>
    public int ADS = 2;

    /// <summary>The one interstitial the screen controller loads into; none until its first frame.</summary>
    public IInterstitialAd? interstitial;

    /// <summary>Creates the interstitial object for the production unit; an earlier one is simply dropped.</summary>
    public void RequestInterstitialAds() =>
        interstitial = LiveWorld.Ads.CreateInterstitial(LiveWorld.Settings.Get<AdSettings>().ProductionInterstitialId);

    /// <summary>Before the first frame, once the screens are set up: start the SDK, then create the interstitial.</summary>
    internal void StartInterstitialAds()
    {
        LiveWorld.Ads.Initialize(LiveWorld.Settings.Get<AdSettings>().ProductionAppId);
        RequestInterstitialAds();
    }

    /// <summary>The last step of entering the game screen: load a default request into the interstitial.</summary>
    internal void LoadInterstitialOnEnteringGame()
    {
        if (ADS != 2 || interstitial is null) return;
        interstitial.LoadAd(LiveWorld.Ads.BuildRequest());
    }
}
