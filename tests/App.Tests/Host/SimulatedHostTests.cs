/*
 * Checks the simulated ad host both through the game and on its own. Most tests go through the
 * world that the constructor wires up: a scripted input source feeds the input system, and the
 * host is added as a system and set as the world's host. From there a test either invokes host
 * methods by name on the activity, or opens the reward dialog of an ad manager and steps the world
 * until the host answers. What the host shows is read back through its notices, whose layout and
 * countdown take the world's real time. The last tests cover the command-line options that choose
 * and install the host.
 */
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.App.Host;
using Fireworks.Engine.Input;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;
using Fireworks.Game.Tests.Ads;

namespace Fireworks.App.Tests.Host;

/// <summary>
/// A fresh instance is built for each test case, so the world, the host and the reward count start
/// anew every time.
/// </summary>
public sealed class SimulatedHostTests : AdTest
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Presses the primary button at a point given from the top-left corner, for one frame.</summary>
    private sealed class ScriptedInput : IInputSource
    {
        /// <summary>
        /// Holds one pending press; null means the button is up. The next frame read consumes it.
        /// </summary>
        public Vector2? PressAt;

        public InputFrame Next(float frameSeconds)
        {
            var frame = new InputFrame
            {
                ScreenWidth = (int)Screen.X,
                ScreenHeight = (int)Screen.Y,
                PrimaryHeld = PressAt is not null,
                // Input counts from the lower-left corner.
                PointerPosition = PressAt is { } p ? new Vector2(p.X, Screen.Y - p.Y) : default,
            };
            // Clearing the point makes the following frame report the button as released, so one
            // assignment gives one press. A point 10 pixels below the top edge goes out as Y 710,
            // as the screen is 720 high.
            PressAt = null;
            return frame;
        }
    }

    private readonly ScriptedInput _input = new();
    private readonly SimulatedHost _host;
    /// <summary>
    /// Counts how often the reward callback ran, so a test can tell no reward from one and from a
    /// double one.
    /// </summary>
    private int _rewards;

    public SimulatedHostTests()
    {
        World.AddSystem(new InputSystem(_input));
        // The channel name given here is what the ad manager is later expected to report as its
        // current channel.
        _host = new SimulatedHost(World, "OPPO");
        World.AddSystem(_host);
        World.Host = _host;
    }

    /// <summary>
    /// Fetches the activity by way of the host's entry point, and gives the tests their handle for
    /// calling methods by name.
    /// </summary>
    private IHostActivity Activity() => _host.OpenEntry().GetCurrentActivity();

    [Theory]
    [InlineData("ADShowKaiPing", "Ad: splash screen (ADShowKaiPing) would show here")]
    [InlineData("ADShowBanner", "Ad: banner (ADShowBanner) would show here")]
    [InlineData("ADShowNative", "Ad: native ad (ADShowNative) would show here")]
    [InlineData("ADShowNative_IntervalTime", "(ADShowNative_IntervalTime)")]
    [InlineData("ADShowNative_IntervalNumber", "(ADShowNative_IntervalNumber)")]
    [InlineData("ADShowChaPing", "Ad: interstitial (ADShowChaPing) would show here")]
    [InlineData("ADShowQuit", "Host: ADShowQuit called")]
    [InlineData("MoreExciting", "Host: MoreExciting called")]
    [InlineData("ADShowMobileType", "Host: ADShowMobileType called")]
    [InlineData("YinSiZhengCe", "privacy policy (YinSiZhengCe)")]
    [InlineData("EnableShowBanner", "(EnableShowBanner)")]
    [InlineData("DisableShowBanner", "(DisableShowBanner)")]
    [InlineData("DestroyNativeAd", "(DestroyNativeAd)")]
    public void EachPlainHostMethodShowsWhatItWouldShow(string method, string notice)
    {
        Activity().Invoke(method);
        // Assert.Single fails unless there is exactly one notice and returns it, so a call that
        // posted two would fail here even if one had the right text.
        Assert.Contains(notice, Assert.Single(_host.Notices.Notices));
        RunFor((float)HostNotices.NoticeSeconds);
        Assert.Empty(_host.Notices.Notices);
    }

    /// <summary>
    /// The lower-case name shows that lookup is case-sensitive: the same letters as ADShowNative, a
    /// method the host does have, are refused.
    /// </summary>
    [Theory]
    [InlineData("ADShowMoreExciting")]
    [InlineData("CloseNativeAd")]
    [InlineData("adshownative")]
    [InlineData("ReceiveRewardFromAndroid")]
    public void MethodsTheHostDoesNotHaveAreRefused(string method) =>
        Assert.Throws<HostUnavailableException>(() => Activity().Invoke(method));

    /// <summary>
    /// A name alone does not find a method; the arguments must fit too. ADShowReward needs its
    /// string, and ADShowNative accepts none. The rewarded ad is showing as soon as the call
    /// returns, without a step of the world.
    /// </summary>
    [Fact]
    public void AMethodIsFoundOnlyWithItsOwnParameters()
    {
        Assert.Throws<HostUnavailableException>(() => Activity().Invoke("ADShowReward"));
        Assert.Throws<HostUnavailableException>(() => Activity().Invoke("ADShowNative", "x"));
        Activity().Invoke("ADShowReward", "Reward");
        Assert.True(_host.Notices.RewardedAdShowing);
    }

    [Fact]
    public void TheHostReportsItsChannelAndNoOtherField()
    {
        Assert.Equal(AdEmpty.PublisherChannel.OPPO, CreateAdManager().CurrentChannel);
        Assert.Throws<HostUnavailableException>(() => Activity().ReadStaticText("channel"));
    }

    /// <summary>
    /// Brings the game to the point where a rewarded ad has been accepted and game time stands
    /// still. The time scale is 0 from here on, so the ad can end only because it is timed by real
    /// time. Returns the manager so that a test can look at its pending reward.
    /// </summary>
    private AdEmpty PauseForARewardedAd()
    {
        var ads = CreateAdManager();
        Step();
        ads.ShowRewardPanel("Bonus?", () => _rewards++);
        DialogButton(ads.RewardDialog!, "Button_Yes").OnClick.Invoke();
        Assert.Equal(0f, World.Time.TimeScale);
        return ads;
    }

    [Fact]
    public void AWatchedAdIsAnsweredWithRewardThroughTheMessageRoute()
    {
        PauseForARewardedAd();
        Step();
        Assert.Contains(_host.Notices.Layout(Screen, World.Time.RealTime), e => e.Text == "Reward in 5 s");
        // One frame has passed already, so this stops about one frame before the end of the ad.
        // The countdown rounds up: that last fraction of a second still reads as 1 s, and no
        // reward has been given yet.
        RunFor((float)HostNotices.RewardedAdSeconds - 2 * Frame);
        Assert.Contains(_host.Notices.Layout(Screen, World.Time.RealTime), e => e.Text == "Reward in 1 s");
        Assert.Equal(0, _rewards);
        // Two steps carry the clock from just before the end to past it. The answer must then have
        // reached the game: one reward, and time running again.
        Step(2);
        Assert.False(_host.Notices.RewardedAdShowing);
        Assert.Equal(1, _rewards);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Contains("Host: rewarded ad over, answered \"Reward\"", _host.Notices.Notices);
    }

    [Fact]
    public void ClosingTheAdEarlyAnswersAFailAndTheRewardStaysPending()
    {
        var ads = PauseForARewardedAd();
        Step();
        var close = _host.Notices.Layout(Screen, World.Time.RealTime).Single(e => e.Kind == NoticeElementKind.Button);
        // The rectangle holds left, top, width and height in X, Y, Z and W, so this is the centre
        // of the close button, measured from the top-left corner as the scripted input expects.
        _input.PressAt = new Vector2(close.Rect.X + close.Rect.Z / 2, close.Rect.Y + close.Rect.W / 2);
        Step(2);
        Assert.False(_host.Notices.RewardedAdShowing);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(0, _rewards);
        // A failed answer unpauses the game but leaves the callback in place, neither run nor
        // dropped.
        Assert.NotNull(ads.onReward);
        Assert.Contains(_host.Notices.Notices, n => n.Contains("fail"));
    }

    [Fact]
    public void RewardedAdsAskedForWhileOnePlaysWaitTheirTurnAndEachIsAnsweredOnce()
    {
        var answers = new List<string>();
        // Used without a world here: the answers land in a list and the test passes the times
        // itself, in seconds.
        var notices = new HostNotices(answers.Add);
        notices.StartRewardedAd("Reward", 0);
        // Asked for at 2 s while the first ad runs until 5 s, so it starts at 5 and would end at
        // 10. Had its time counted from the request, it would be over at 7 and the update at 9.9
        // would answer it.
        notices.StartRewardedAd("Reward", 2);
        notices.Update(4.9);
        Assert.Empty(answers);
        notices.Update(5);
        Assert.Equal(new[] { "Reward" }, answers);
        notices.Update(9.9);
        notices.CloseRewardedAd(9.9);
        // Well past the second ad's natural end, this must add nothing: closing it was its one
        // answer.
        notices.Update(20);
        Assert.Equal(new[] { "Reward", HostNotices.ClosedAnswer }, answers);
    }

    [Fact]
    public void APressOnANoticeDismissesItAndTheOverlayDrawsAboveTheGame()
    {
        Activity().Invoke("ADShowChaPing");
        Activity().Invoke("ADShowBanner");
        var commands = new List<UiDrawCommand>();
        _host.Notices.Draw(Screen, World.Time.RealTime, commands);
        Assert.Contains(commands, c => c.Kind == UiDrawKind.Text && c.Text == "Ad: interstitial (ADShowChaPing) would show here");
        // Notices are laid out oldest first, so element 0 is the interstitial and pressing it
        // leaves the banner.
        var first = _host.Notices.Layout(Screen, World.Time.RealTime)[0];
        Assert.True(_host.Notices.Press(new Vector2(first.Rect.X + 5, first.Rect.Y + 5), Screen, World.Time.RealTime));
        Assert.Equal(new[] { "Ad: banner (ADShowBanner) would show here" }, _host.Notices.Notices);
        // A press near the lower-left corner hits no notice and returns false, which tells the
        // caller that the overlay did not take it.
        Assert.False(_host.Notices.Press(new Vector2(5, Screen.Y - 5), Screen, World.Time.RealTime));
    }

    // Command-line arguments, and the error they give (null: accepted).
    [Theory]
    [InlineData("", null)]
    [InlineData("--host none", null)]
    [InlineData("--host simulated", null)]
    [InlineData("--host simulated --channel MI", null)]
    [InlineData("--host simulated --channel OPPO", null)]
    [InlineData("--host simulated --channel mi", "--channel expects VIVO, MI or OPPO, in capitals, got 'mi'")]
    [InlineData("--host simulated --channel HUAWEI", "--channel expects VIVO, MI or OPPO, in capitals, got 'HUAWEI'")]
    [InlineData("--host android", "--host expects none or simulated, got 'android'")]
    [InlineData("--channel VIVO", "--channel needs --host simulated")]
    [InlineData("--host none --channel VIVO", "--channel needs --host simulated")]
    public void HostOptionsAreCheckedExactly(string args, string? error)
    {
        // Dropping empty entries turns the empty string into no arguments at all. Only the first
        // error is compared, and null stands for a parse without errors.
        var parsed = PlayCommand.Create().Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(error, parsed.Errors.Count == 0 ? null : parsed.Errors[0].Message);
    }

    [Fact]
    public void TheSimulatedHostIsInstalledWithItsChannelAndTheSettingsFileApplies()
    {
        string file = Path.Combine(Path.GetTempPath(), $"fireworks-ads-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, "{ \"production_app_id\": \"mine\" }");
        var stderr = Console.Error;
        Console.SetError(TextWriter.Null); // the built-in file is not beside the test binaries
        try
        {
            var command = new System.CommandLine.RootCommand();
            var hostOptions = new HostOptions(command);
            var parsed = command.Parse(new[] { "--host", "simulated", "--channel", "MI", "--ad-settings", file });
            var world = new World();
            Assert.True(hostOptions.TryApply(parsed, world, out var simulated));
            Assert.Same(simulated, world.Host);
            Assert.Equal("MI", simulated!.Channel);
            Assert.Equal("mine", world.Settings.Get<AdSettings>().ProductionAppId);

            // A settings file that was named but does not exist makes applying the options fail.
            var bad = command.Parse(new[] { "--ad-settings", file + ".missing" });
            Assert.False(hostOptions.TryApply(bad, world, out _));
        }
        finally
        {
            // The error stream is shared by the whole process, so it is put back first, before a
            // failing delete could leave it silenced for other tests.
            Console.SetError(stderr);
            File.Delete(file);
        }
    }
}
