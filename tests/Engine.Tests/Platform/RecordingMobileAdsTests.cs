/*
 * Overfills the ad recorder's call log with three times KeptCalls loads and checks that exactly
 * KeptCalls entries remain, with the newest at the end.
 */
using Fireworks.Engine.Platform;

namespace Fireworks.Engine.Tests.Platform;

public class RecordingMobileAdsTests
{
    [Fact]
    public void ALongSessionKeepsOnlyTheLastCalls()
    {
        var ads = new RecordingMobileAds();
        var ad = ads.CreateInterstitial("unit");
        for (int i = 0; i < 3 * RecordingMobileAds.KeptCalls; i++) ad.LoadAd(ads.BuildRequest());

        Assert.Equal(RecordingMobileAds.KeptCalls, ads.Calls.Count);
        Assert.Equal(new[] { "BuildRequest", "LoadAd #1" }, ads.Calls.TakeLast(2));
    }
}
