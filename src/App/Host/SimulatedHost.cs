using System.Numerics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.App.Host;

/// <summary>
/// A stand-in for the phone's host application, for playing on the desktop: it has the host's
/// fourteen ad methods and its "platformName" field, shows the player an honest notice of what each
/// call would show, and answers each rewarded ad through the host message route to the ad manager's
/// scene object. Each frame it takes presses on its overlay and moves its countdown on.
/// </summary>
public sealed class SimulatedHost : IHostBridge, IWorldSystem, IUiOverlay
{
    /// <summary>The scene object the host's answers are addressed to: the ad manager's.</summary>
    public const string ReceiverObjectName = "AdEmpty";
    public const string ReceiverMethod = "ReceiveRewardFromAndroid";
    public const string ChannelField = "platformName";
    public static readonly string[] Channels = { "VIVO", "MI", "OPPO" };

    // The host methods without parameters, each with what it would show.
    private static readonly Dictionary<string, string> PlainMethods = new()
    {
        ["ADShowKaiPing"] = "Ad: splash screen (ADShowKaiPing) would show here",
        ["ADShowBanner"] = "Ad: banner (ADShowBanner) would show here",
        ["ADShowNative"] = "Ad: native ad (ADShowNative) would show here",
        ["ADShowNative_IntervalTime"] = "Ad: native ad, time-interval variant (ADShowNative_IntervalTime), would show here",
        ["ADShowNative_IntervalNumber"] = "Ad: native ad, call-count variant (ADShowNative_IntervalNumber), would show here",
        ["ADShowChaPing"] = "Ad: interstitial (ADShowChaPing) would show here",
        ["ADShowQuit"] = "Host: ADShowQuit called; what it shows is the host's own choice",
        ["MoreExciting"] = "Host: MoreExciting called; what it shows is the host's own choice",
        ["ADShowMobileType"] = "Host: ADShowMobileType called; what it does is the host's own choice",
        ["YinSiZhengCe"] = "Host: privacy policy (YinSiZhengCe) would show here",
        ["EnableShowBanner"] = "Host: banners now allowed (EnableShowBanner)",
        ["DisableShowBanner"] = "Host: banners now forbidden (DisableShowBanner)",
        ["DestroyNativeAd"] = "Host: native ad removed (DestroyNativeAd)",
    };

    private const string RewardMethod = "ADShowReward";

    private readonly World _world;

    public SimulatedHost(World world, string channel)
    {
        _world = world;
        Channel = channel;
        Notices = new HostNotices(answer => _world.PostHostMessage(ReceiverObjectName, ReceiverMethod, answer));
    }

    public string Channel { get; }

    public HostNotices Notices { get; }

    public FramePhase Phase => FramePhase.Pointer;

    public IHostEntry OpenEntry() => new Entry(this);

    public void Run(World world)
    {
        double now = world.Time.RealTime;
        var input = world.Input;
        if (input.PrimaryPressed)
        {
            // Input positions count from the lower-left corner, the overlay from the top-left.
            var screen = input.ScreenSize;
            Notices.Press(new Vector2(input.PointerPosition.X, screen.Y - input.PointerPosition.Y), screen, now);
        }
        Notices.Update(now);
    }

    public bool Covers(Vector2 point, Vector2 screenSize)
    {
        var topLeft = new Vector2(point.X, screenSize.Y - point.Y);
        foreach (var e in Notices.Layout(screenSize, _world.Time.RealTime))
            if (topLeft.X >= e.Rect.X && topLeft.X < e.Rect.X + e.Rect.Z && topLeft.Y >= e.Rect.Y && topLeft.Y < e.Rect.Y + e.Rect.W)
                return true;
        return false;
    }

    public void Collect(Vector2 screenSize, List<UiDrawCommand> into) => Notices.Draw(screenSize, _world.Time.RealTime, into);

    private void Invoke(string method, string[] arguments)
    {
        double now = _world.Time.RealTime;
        if (method == RewardMethod && arguments.Length == 1) Notices.StartRewardedAd(arguments[0], now);
        else if (arguments.Length == 0 && PlainMethods.TryGetValue(method, out var notice)) Notices.Show(notice, now);
        else throw new HostUnavailableException($"The host has no method {method} taking {arguments.Length} text argument(s).");
    }

    private string ReadStaticText(string field) =>
        field == ChannelField ? Channel : throw new HostUnavailableException($"The host's activity has no static text field {field}.");

    private sealed class Entry(SimulatedHost host) : IHostEntry
    {
        public IHostActivity GetCurrentActivity() => new Activity(host);

        public void Dispose() { }
    }

    private sealed class Activity(SimulatedHost host) : IHostActivity
    {
        public void Invoke(string method, params string[] arguments) => host.Invoke(method, arguments);

        public string ReadStaticText(string field) => host.ReadStaticText(field);

        public void Dispose() { }
    }
}
