/*
 * Runs ad operations against the platform host and checks what each logs, calls and releases. Two
 * theories share one table; Operation turns a row's name into a delegate, so that setup is
 * finished before the call under test is made. One theory uses the recording host; the other uses
 * no host and then a host whose methods throw. Both finish by comparing Host.Opened with
 * Host.Released, because a handle has to be given back when the call fails as well.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Game.Ads;

namespace Fireworks.Game.Tests.Ads;

public class HostCallTests : AdTest
{
    // Operation, the log line written first (null: none), the host method invoked with its arguments.
    public static TheoryData<string, string?, string> Calls => new()
    {
        { "ADShowKaiPing", "ADShowKaiPing", "ADShowKaiPing" },
        { "ADShowBanner", "ADShowBanner", "ADShowBanner" },
        { "ADShowReward", "ADShowReward:Reward", "ADShowReward(Reward)" },
        { "ADShowReward empty", "ADShowReward:", "ADShowReward()" },
        { "ADShowNative", "ADShowNative", "ADShowNative" },
        { "ADShowNative_IntervalTime", "ADShowNative_IntervalTime", "ADShowNative_IntervalTime" },
        { "ADShowNative_IntervalNumber", "ADShowNative_IntervalNumber", "ADShowNative_IntervalNumber" },
        { "ADShowChaPing", "ADShowChaPing", "ADShowChaPing" },
        { "ADShowQuit", null, "ADShowQuit" },
        { "ADShowMoreExciting", "ADShowMoreExciting", "MoreExciting" },
        { "ADShowMobileType", "ADShowMobileType", "ADShowMobileType" },
        { "YinSiZhengCe", "YinSiZhengCe", "YinSiZhengCe" },
        { "Btn_EnableShowBanner", "EnableShowBanner", "EnableShowBanner" },
        { "Btn_DisableShowBanner", "DisableShowBanner", "DisableShowBanner" },
        { "Btn_CloseNativeAd", "CloseNativeAd", "DestroyNativeAd" },
    };

    private Action Operation(string name)
    {
        // Rows without a Btn_ prefix don't use this reference, but they too run with a manager
        // present.
        var ads = CreateAdManager();
        // The theories compare the whole log, so a line written while the manager was created
        // would break the match.
        Log.Clear();
        return name switch
        {
            "ADShowKaiPing" => () => AdvertisingSystem.ADShowSplash(World),
            "ADShowBanner" => () => AdvertisingSystem.ADShowBanner(World),
            "ADShowReward" => () => AdvertisingSystem.ADShowReward(World, "Reward"),
            "ADShowReward empty" => () => AdvertisingSystem.ADShowReward(World, ""),
            "ADShowNative" => () => AdvertisingSystem.ADShowNative(World),
            "ADShowNative_IntervalTime" => () => AdvertisingSystem.ADShowNative_IntervalTime(World),
            "ADShowNative_IntervalNumber" => () => AdvertisingSystem.ADShowNative_IntervalNumber(World),
            "ADShowChaPing" => () => AdvertisingSystem.ADShowInterstitial(World),
            "ADShowQuit" => () => AdvertisingSystem.ADShowQuit(World),
            "ADShowMoreExciting" => () => AdvertisingSystem.ADShowMoreExciting(World),
            "ADShowMobileType" => () => AdvertisingSystem.ADShowMobileType(World),
            "YinSiZhengCe" => () => AdvertisingSystem.ShowPrivacyPolicy(World),
            "Btn_EnableShowBanner" => ads.Btn_EnableShowBanner,
            "Btn_DisableShowBanner" => ads.Btn_DisableShowBanner,
            "Btn_CloseNativeAd" => ads.Btn_CloseNativeAd,
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void EachCallLogsItsLineThenInvokesItsHostMethodAndReleasesBothHandles(string operation, string? logLine, string hostCall)
    {
        var call = Operation(operation);
        // Taken after the setup, so that handles opened there don't count toward the two expected
        // of the call.
        int openedBefore = Host.Opened;
        call();
        // A null log line demands an empty log: ADShowQuit must reach the host without writing
        // anything.
        Assert.Equal(logLine is null ? Array.Empty<string>() : new[] { logLine }, Log.Lines);
        Assert.Equal(new[] { hostCall }, Host.Calls);
        Assert.Equal(2, Host.Opened - openedBefore);
        Assert.Equal(Host.Opened, Host.Released);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void WithoutAHostOrWithAFailingHostEachCallStillLogsAndReturns(string operation, string? logLine, string hostCall)
    {
        // The shared table passes three columns to both theories; no host call is expected here,
        // so this column has no use.
        _ = hostCall;
        var call = Operation(operation);
        World.Host = new NoHost();
        call();
        // The second call finds a host again, but one that throws, so the exception has to be
        // absorbed for the call to return.
        Host.MethodsThrow = true;
        World.Host = Host;
        call();
        // Two calls give two copies of the line, which shows that logging doesn't depend on the
        // host; ADShowQuit still gives none.
        var expected = logLine is null ? Array.Empty<string>() : new[] { logLine, logLine };
        Assert.Equal(expected, Log.Lines);
        Assert.Empty(Host.Calls);
        Assert.Equal(Host.Opened, Host.Released);
    }

    [Fact]
    public void TheMoreExcitingCallNeverInvokesAHostMethodOfItsOwnName()
    {
        CreateAdManager();
        AdvertisingSystem.ADShowMoreExciting(World);
        AdEmpty.ADShowMoreExciting_Static();
        // The instance-free route and the system route must both send MoreExciting; the exact list
        // fails if either sends its own name.
        Assert.Equal(new[] { "MoreExciting", "MoreExciting" }, Host.Calls);
    }
}
