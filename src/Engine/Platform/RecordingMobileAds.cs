namespace Fireworks.Engine.Platform;

/// <summary>
/// The desktop form of the advertising SDK: no ad network, every call is written to
/// <see cref="Calls"/> (for example "Initialize app-id", "CreateInterstitial unit-id -> #1",
/// "BuildRequest", "LoadAd #1"), numbering interstitial objects in creation order. Only the last
/// <see cref="KeptCalls"/> calls are kept: every trip to the menu makes calls, and a long session
/// must not grow without end.
/// </summary>
public sealed class RecordingMobileAds : IMobileAds
{
    public const int KeptCalls = 1000;

    private readonly List<string> _calls = new();
    private int _interstitials;

    public IReadOnlyList<string> Calls => _calls;

    public void Initialize(string applicationId) => Record($"Initialize {applicationId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new RecordedInterstitial(this, adUnitId, ++_interstitials);
        Record($"CreateInterstitial {adUnitId} -> #{ad.Number}");
        return ad;
    }

    public AdRequest BuildRequest()
    {
        Record("BuildRequest");
        return new AdRequest();
    }

    private void Record(string call)
    {
        if (_calls.Count == KeptCalls) _calls.RemoveAt(0);
        _calls.Add(call);
    }

    private sealed class RecordedInterstitial(RecordingMobileAds sdk, string adUnitId, int number) : IInterstitialAd
    {
        public string AdUnitId => adUnitId;
        public int Number => number;

        public void LoadAd(AdRequest request) => sdk.Record($"LoadAd #{number}");
    }
}
