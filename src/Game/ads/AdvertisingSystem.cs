using Fireworks.Engine.Scene;

namespace Fireworks.Game.Ads;

/// <summary>
/// The game's calls into the host application's ad methods. Each operation writes its log line,
/// then invokes the host method by name on the host's current activity, through the given world's
/// log and host. Off the phone, or when the host fails in any way, the call quietly does nothing
/// more: ads never stop the game.
/// </summary>
public static class AdvertisingSystem
{
    public static void ADShowSplash(World world) => LoggedCall(world, "ADShowKaiPing", "ADShowKaiPing");

    public static void ADShowBanner(World world) => LoggedCall(world, "ADShowBanner", "ADShowBanner");

    public static void ADShowReward(World world, string award) => TryShowReward(world, award);

    public static void ADShowNative(World world) => LoggedCall(world, "ADShowNative", "ADShowNative");

    public static void ADShowNative_IntervalTime(World world) => LoggedCall(world, "ADShowNative_IntervalTime", "ADShowNative_IntervalTime");

    public static void ADShowNative_IntervalNumber(World world) => LoggedCall(world, "ADShowNative_IntervalNumber", "ADShowNative_IntervalNumber");

    public static void ADShowInterstitial(World world) => LoggedCall(world, "ADShowChaPing", "ADShowChaPing");

    public static void ADShowQuit(World world) => CallHost(world, "ADShowQuit");

    public static void ADShowMoreExciting(World world) => LoggedCall(world, "ADShowMoreExciting", "MoreExciting");

    public static void ADShowMobileType(World world) => LoggedCall(world, "ADShowMobileType", "ADShowMobileType");

    public static void ShowPrivacyPolicy(World world) => LoggedCall(world, "YinSiZhengCe", "YinSiZhengCe");

    /// <summary>
    /// <see cref="ADShowReward"/>, telling whether the host took the call: when it did not, no
    /// answer will ever come, and the ad manager resumes the game itself.
    /// </summary>
    internal static bool TryShowReward(World world, string award)
    {
        world.Log.Write("ADShowReward:" + award);
        return CallHost(world, "ADShowReward", award);
    }

    /// <summary>Writes <paramref name="logLine"/>, then invokes <paramref name="method"/> on the host.</summary>
    internal static void LoggedCall(World world, string logLine, string method)
    {
        world.Log.Write(logLine);
        CallHost(world, method);
    }

    /// <summary>
    /// Invokes a host method on the current activity, releasing both handles whatever happens, and
    /// swallows every failure. True when the host method ran to its end.
    /// </summary>
    internal static bool CallHost(World world, string method, params string[] arguments)
    {
        bool ran = false;
        try
        {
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
