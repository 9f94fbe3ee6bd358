namespace Fireworks.Engine.Platform;

/// <summary>
/// The desktop form of the advertising SDK: no ad network, every call is written to
/// <see cref="Calls"/> (for example "Initialize app-id", "CreateInterstitial unit-id -> #1",
/// "BuildRequest", "LoadAd #1"), numbering interstitial objects in creation order.
/// </summary>
public sealed class RecordingMobileAds : IMobileAds
{
    private readonly List<string> _calls = new();
    private int _interstitials;

    public IReadOnlyList<string> Calls => _calls;

    public void Initialize(string applicationId) => _calls.Add($"Initialize {applicationId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new RecordedInterstitial(this, adUnitId, ++_interstitials);
        _calls.Add($"CreateInterstitial {adUnitId} -> #{ad.Number}");
        return ad;
    }

    public AdRequest BuildRequest()
    {
        _calls.Add("BuildRequest");
        return new AdRequest();
    }

    private sealed class RecordedInterstitial(RecordingMobileAds sdk, string adUnitId, int number) : IInterstitialAd
    {
        public string AdUnitId => adUnitId;
        public int Number => number;

        public void LoadAd(AdRequest request) => sdk._calls.Add($"LoadAd #{number}");
    }
}
