/*
 * Checks how AdEmpty picks its publisher channel and what that channel changes. Creating the ad
 * manager reads the channel from the host into static state, so each test sets the host up first.
 * Operations are then judged by the calls RecordingHost wrote down and by the log lines. Since the
 * manager's first frame turns the log off, the rules are checked without stepping.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;
using static Fireworks.Game.Ads.AdEmpty;

namespace Fireworks.Game.Tests.Ads;

public class ChannelTests : AdTest
{
    [Theory]
    [InlineData("MI", PublisherChannel.VIVO, PublisherChannel.MI)]
    [InlineData("VIVO", PublisherChannel.OPPO, PublisherChannel.VIVO)]
    [InlineData("OPPO", PublisherChannel.VIVO, PublisherChannel.OPPO)]
    [InlineData("mi", PublisherChannel.VIVO, PublisherChannel.VIVO)]
    [InlineData("Mi", PublisherChannel.VIVO, PublisherChannel.VIVO)]
    [InlineData("MI ", PublisherChannel.VIVO, PublisherChannel.VIVO)]
    [InlineData(" OPPO", PublisherChannel.VIVO, PublisherChannel.VIVO)]
    [InlineData("", PublisherChannel.VIVO, PublisherChannel.VIVO)]
    [InlineData("HUAWEI", PublisherChannel.OPPO, PublisherChannel.OPPO)]
    [InlineData(null, PublisherChannel.MI, PublisherChannel.MI)]
    public void TheChannelIsTakenOnlyFromAnExactHostText(string? hostText, PublisherChannel before, PublisherChannel expected)
    {
        // The channel is static and survives an unusable host text, so each such row expects the
        // value set here. A null text makes the recording host throw for the missing field, and
        // the manager has to carry on with the old channel.
        Channel = before;
        Host.Channel = hostText;
        var ads = CreateAdManager();
        Assert.Equal(expected, ads.CurrentChannel);
        // The entry and the activity each count as opened, so both must be disposed, even when
        // reading the field throws.
        Assert.Equal(Host.Opened, Host.Released);
        // Only the usual two start lines appear: a failed or unknown channel is not reported in
        // the log.
        Assert.Equal(new[] { "awake()...", "赋值自身instance" }, Log.Lines);
    }

    [Fact]
    public void WithoutAHostTheChannelIsVivo()
    {
        // Replaced before the manager is created, because creation is when the host is asked.
        World.Host = new NoHost();
        Assert.Equal(PublisherChannel.VIVO, CreateAdManager().CurrentChannel);
    }

    // On each channel: the operation, the host methods it invokes, and the log lines it writes.
    public static TheoryData<PublisherChannel, string, string[], string[]> Rules => new()
    {
        { PublisherChannel.MI, "ADShowNative(false)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.VIVO, "ADShowNative(false)", new string[0], new[] { "非小米平台，原生已禁用" } },
        { PublisherChannel.OPPO, "ADShowNative(false)", new string[0], new[] { "非小米平台，原生已禁用" } },
        { PublisherChannel.MI, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.VIVO, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.OPPO, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.VIVO, "ADShowNative_Static", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.OPPO, "ADShowNative_Static", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { PublisherChannel.MI, "ADShowChaPing", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { PublisherChannel.VIVO, "ADShowChaPing", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { PublisherChannel.OPPO, "ADShowChaPing", new[] { "ADShowNative" }, new[] { "ADShowNative", "OPPO平台插屏自动转化为原生" } },
        { PublisherChannel.OPPO, "ADShowChaPing_Static", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { PublisherChannel.OPPO, "ADShowKaiPing", new[] { "ADShowKaiPing" }, new[] { "ADShowKaiPing" } },
        { PublisherChannel.VIVO, "ADShowReward", new[] { "ADShowReward(Reward)" }, new[] { "ADShowReward:Reward" } },
        { PublisherChannel.OPPO, "GameOver", new[] { "ADShowNative" }, new[] { "游戏结束", "ADShowNative", "OPPO平台插屏自动转化为原生" } },
        { PublisherChannel.MI, "GameOver", new[] { "ADShowChaPing" }, new[] { "游戏结束", "ADShowChaPing" } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheChannelRules(PublisherChannel channel, string operation, string[] hostCalls, string[] logLines)
    {
        // The enum names are exactly the texts the manager accepts, so the row's channel is the
        // one in force.
        Host.Channel = channel.ToString();
        var ads = CreateAdManager();
        // Drops the two start lines, leaving only what the operation itself writes.
        Log.Clear();
        // The labels follow the host's method names, so ADShowChaPing stands for
        // ADShowInterstitial and ADShowKaiPing for ADShowSplash. An unknown label would run
        // nothing and fail below, as each row expects at least one log line. On OPPO the instance
        // interstitial turns into a native ad, but the static one goes to the host unchanged.
        switch (operation)
        {
            case "ADShowNative(false)": ads.ADShowNative(false); break;
            case "ADShowNative(true)": ads.ADShowNative(true); break;
            case "ADShowNative_Static": ADShowNative_Static(); break;
            case "ADShowChaPing": ads.ADShowInterstitial(); break;
            case "ADShowChaPing_Static": ADShowInterstitial_Static(); break;
            case "ADShowKaiPing": ads.ADShowSplash(); break;
            case "ADShowReward": ads.ADShowReward("Reward"); break;
            // Adding the component is enough to ask for the ad; no frame has to run.
            case "GameOver": new SceneObject(World, "GameOverPanel").AddComponent<GameOver>(); break;
        }
        // Arguments are recorded in brackets after the method name, as in "ADShowReward(Reward)".
        Assert.Equal(hostCalls, Host.Calls);
        Assert.Equal(logLines, Log.Lines);
    }

    [Theory]
    [InlineData("OPPO", true, new string[0])]
    [InlineData("VIVO", false, new[] { "成功设置" })]
    [InlineData("MI", false, new[] { "成功设置" })]
    [InlineData(null, false, new[] { "成功设置" })]
    public void ChannelOnlyObjectsStayOnlyOnOppo(string? hostText, bool visible, string[] logLines)
    {
        // With null the channel stays at VIVO, so that row behaves like the VIVO one.
        Host.Channel = hostText;
        // Created before the ad manager so that its first frame runs while the log is still on.
        var oppoOnly = new SceneObject(World, "OppoButton");
        oppoOnly.AddComponent<OppoOnly>();
        CreateAdManager();
        // The success line is expected after this clearing, so the object is judged in the step
        // below, when the manager has already read the channel. Judged on being added, the OPPO
        // row would still have seen VIVO and been hidden.
        Log.Clear();
        Step();
        Assert.Equal(visible, oppoOnly.ActiveSelf);
        Assert.Equal(logLines, Log.Lines);
    }
}
