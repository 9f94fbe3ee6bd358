using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>
/// The game's calls into the host application's ad methods. Each operation writes its log line,
/// then invokes the host method by name on the host's current activity. Off the phone, or when the
/// host fails in any way, the call quietly does nothing more: ads never stop the game. The calls
/// have no object of their own (the host's static entry points among them), so they work through
/// the current world's log and host.
/// </summary>
public static class AdvertisingSystem
{
    public static void ADShowSplash() => LoggedCall("ADShowKaiPing", "ADShowKaiPing");

    public static void ADShowBanner() => LoggedCall("ADShowBanner", "ADShowBanner");

    public static void ADShowReward(string award) => TryShowReward(award);

    public static void ADShowNative() => LoggedCall("ADShowNative", "ADShowNative");

    public static void ADShowNative_IntervalTime() => LoggedCall("ADShowNative_IntervalTime", "ADShowNative_IntervalTime");

    public static void ADShowNative_IntervalNumber() => LoggedCall("ADShowNative_IntervalNumber", "ADShowNative_IntervalNumber");

    public static void ADShowInterstitial() => LoggedCall("ADShowChaPing", "ADShowChaPing");

    public static void ADShowQuit() => CallHost("ADShowQuit");

    public static void ADShowMoreExciting() => LoggedCall("ADShowMoreExciting", "MoreExciting");

    public static void ADShowMobileType() => LoggedCall("ADShowMobileType", "ADShowMobileType");

    public static void ShowPrivacyPolicy() => LoggedCall("YinSiZhengCe", "YinSiZhengCe");

    /// <summary>
    /// <see cref="ADShowReward"/>, telling whether the host took the call: when it did not, no
    /// answer will ever come, and the ad manager resumes the game itself.
    /// </summary>
    internal static bool TryShowReward(string award)
    {
        World.Current?.Log.Write("ADShowReward:" + award);
        return CallHost("ADShowReward", award);
    }

    /// <summary>Writes <paramref name="logLine"/>, then invokes <paramref name="method"/> on the host.</summary>
    internal static void LoggedCall(string logLine, string method)
    {
        World.Current?.Log.Write(logLine);
        CallHost(method);
    }

    /// <summary>
    /// Invokes a host method on the current activity, releasing both handles whatever happens, and
    /// swallows every failure. True when the host method ran to its end.
    /// </summary>
    internal static bool CallHost(string method, params string[] arguments)
    {
        bool ran = false;
        try
        {
            var world = World.Current;
            if (world is null) return false;
            using var entry = world.Host.OpenEntry();
            using var activity = entry.GetCurrentActivity();
            activity.Invoke(method, arguments);
            ran = true;
        }
        catch (Exception)
        {
            // No host, no such method, or the host failed: ads are never worth stopping the game for.
        }
        return ran;
    }
}
