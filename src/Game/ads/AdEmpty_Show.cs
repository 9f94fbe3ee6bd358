using Fireworks.Engine.Assets;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

// The show operations with the channel rules, and their _Static twins that go straight to the
// host. The rules are exactly two: a native ad asked for without `apply` shows only on MI, and an
// interstitial asked for here becomes a native ad on OPPO. ADShowReward lives with the reward flow.
public sealed partial class AdEmpty
{
    /// <summary>
    /// The static twins have no object of their own: they reach the host through the lasting ad
    /// manager's world, and before there is one there is no host to reach.
    /// </summary>
    private static void ThroughManager(Action<World> call)
    {
        var manager = Instance;
        if (manager != null) call(manager.LiveWorld);
    }

    [DataName("ADShowKaiPing")]
    public void ADShowSplash() => AdvertisingSystem.ADShowSplash(LiveWorld);

    public static void ADShowSplash_Static() => ThroughManager(AdvertisingSystem.ADShowSplash);

    public void ADShowBanner() => AdvertisingSystem.ADShowBanner(LiveWorld);

    public static void ADShowBanner_Static() => ThroughManager(AdvertisingSystem.ADShowBanner);

    public void ADShowNative(bool apply)
    {
        if (Channel == PublisherChannel.MI || apply) AdvertisingSystem.ADShowNative(LiveWorld);
        else Log.Write("非小米平台，原生已禁用");
    }

    public static void ADShowNative_Static() => ThroughManager(AdvertisingSystem.ADShowNative);

    public void ADShowNative_IntervalTime() => AdvertisingSystem.ADShowNative_IntervalTime(LiveWorld);

    public static void ADShowNative_IntervalTime_Static() => ThroughManager(AdvertisingSystem.ADShowNative_IntervalTime);

    public void ADShowNative_IntervalNumber() => AdvertisingSystem.ADShowNative_IntervalNumber(LiveWorld);

    public static void ADShowNative_IntervalNumber_Static() => ThroughManager(AdvertisingSystem.ADShowNative_IntervalNumber);

    [DataName("ADShowChaPing")]
    public void ADShowInterstitial()
    {
        if (Channel == PublisherChannel.OPPO)
        {
            AdvertisingSystem.ADShowNative(LiveWorld);
            Log.Write("OPPO平台插屏自动转化为原生");
        }
        else
        {
            AdvertisingSystem.ADShowInterstitial(LiveWorld);
        }
    }

    public static void ADShowInterstitial_Static() => ThroughManager(AdvertisingSystem.ADShowInterstitial);

    public void ADShowQuit() => AdvertisingSystem.ADShowQuit(LiveWorld);

    public static void ADShowQuit_Static() => ThroughManager(AdvertisingSystem.ADShowQuit);

    public void ADShowMoreExciting() => AdvertisingSystem.ADShowMoreExciting(LiveWorld);

    public static void ADShowMoreExciting_Static() => ThroughManager(AdvertisingSystem.ADShowMoreExciting);

    public void ADShowMobileType() => AdvertisingSystem.ADShowMobileType(LiveWorld);

    public static void ADShowMobileType_Static() => ThroughManager(AdvertisingSystem.ADShowMobileType);

    [DataName("YinSiZhengCe")]
    public void ShowPrivacyPolicy() => AdvertisingSystem.ShowPrivacyPolicy(LiveWorld);

    public static void ShowPrivacyPolicy_Static() => ThroughManager(AdvertisingSystem.ShowPrivacyPolicy);

    public void Btn_EnableShowBanner() => AdvertisingSystem.LoggedCall(LiveWorld, "EnableShowBanner", "EnableShowBanner");

    public void Btn_DisableShowBanner() => AdvertisingSystem.LoggedCall(LiveWorld, "DisableShowBanner", "DisableShowBanner");

    public void Btn_CloseNativeAd() => AdvertisingSystem.LoggedCall(LiveWorld, "CloseNativeAd", "DestroyNativeAd");
}
