namespace Fireworks.Engine.Platform;

/// <summary>
/// The mobile advertising SDK the game loads interstitials through. The game never observes an
/// outcome: no result, no callback, no question whether an ad has loaded.
/// </summary>
public interface IMobileAds
{
    /// <summary>Starts the SDK for the application identifier.</summary>
    void Initialize(string applicationId);

    /// <summary>A new interstitial ad object for the interstitial unit identifier.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>An ad request with default settings: no keywords, test devices, extras or other options.</summary>
    AdRequest BuildRequest();
}

/// <summary>An interstitial ad object of the SDK.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }

    /// <summary>Loads an ad for <paramref name="request"/> into this object.</summary>
    void LoadAd(AdRequest request);
}

/// <summary>An ad request. The game only ever builds the default one.</summary>
public sealed class AdRequest;
