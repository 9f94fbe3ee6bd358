using Fireworks.Engine.Assets;
using Fireworks.Engine.Diagnostics;

namespace Fireworks.Game.Ads;

// The show operations with the channel rules, and their _Static twins that go straight to the
// host. The rules are exactly two: a native ad asked for without `apply` shows only on MI, and an
// interstitial asked for here becomes a native ad on OPPO. ADShowReward lives with the reward flow.
public sealed partial class AdEmpty
{
    [DataName("ADShowKaiPing")]
    public void ADShowSplash() => AdvertisingSystem.ADShowSplash();

    public static void ADShowSplash_Static() => AdvertisingSystem.ADShowSplash();

    public void ADShowBanner() => AdvertisingSystem.ADShowBanner();

    public static void ADShowBanner_Static() => AdvertisingSystem.ADShowBanner();

    public void ADShowNative(bool apply)
    {
        if (Channel == PublisherChannel.MI || apply) AdvertisingSystem.ADShowNative();
        else Log.Write("非小米平台，原生已禁用");
    }

    public static void ADShowNative_Static() => AdvertisingSystem.ADShowNative();

    public void ADShowNative_IntervalTime() => AdvertisingSystem.ADShowNative_IntervalTime();

    public static void ADShowNative_IntervalTime_Static() => AdvertisingSystem.ADShowNative_IntervalTime();

    public void ADShowNative_IntervalNumber() => AdvertisingSystem.ADShowNative_IntervalNumber();

    public static void ADShowNative_IntervalNumber_Static() => AdvertisingSystem.ADShowNative_IntervalNumber();

    [DataName("ADShowChaPing")]
    public void ADShowInterstitial()
    {
        if (Channel == PublisherChannel.OPPO)
        {
            AdvertisingSystem.ADShowNative();
            Log.Write("OPPO平台插屏自动转化为原生");
        }
        else
        {
            AdvertisingSystem.ADShowInterstitial();
        }
    }

    public static void ADShowInterstitial_Static() => AdvertisingSystem.ADShowInterstitial();

    public void ADShowQuit() => AdvertisingSystem.ADShowQuit();

    public static void ADShowQuit_Static() => AdvertisingSystem.ADShowQuit();

    public void ADShowMoreExciting() => AdvertisingSystem.ADShowMoreExciting();

    public static void ADShowMoreExciting_Static() => AdvertisingSystem.ADShowMoreExciting();

    public void ADShowMobileType() => AdvertisingSystem.ADShowMobileType();

    public static void ADShowMobileType_Static() => AdvertisingSystem.ADShowMobileType();

    [DataName("YinSiZhengCe")]
    public void ShowPrivacyPolicy() => AdvertisingSystem.ShowPrivacyPolicy();

    public static void ShowPrivacyPolicy_Static() => AdvertisingSystem.ShowPrivacyPolicy();

    public void Btn_EnableShowBanner() => AdvertisingSystem.LoggedCall("EnableShowBanner", "EnableShowBanner");

    public void Btn_DisableShowBanner() => AdvertisingSystem.LoggedCall("DisableShowBanner", "DisableShowBanner");

    public void Btn_CloseNativeAd() => AdvertisingSystem.LoggedCall("CloseNativeAd", "DestroyNativeAd");
}
