/*
 * Tests how the ad manager picks its channel and how that channel steers ad calls. A test sets the
 * host's channel text, creates the manager, which reads the text while starting, then runs an
 * operation and compares the recorded host calls and log lines in order. The channel is static
 * state shared by every manager and by the static calls, so it has to be set, or read from the
 * host, before the step under test. The last test covers a component that hides its object
 * depending on the same channel.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;
using static Fireworks.Game.Ads.AdEmpty;

namespace Fireworks.Game.Tests.Ads;

public class ChannelTests : AdTest
{
    /// <summary>
    /// The match is ordinal and untrimmed: "mi", "MI " and "HUAWEI" leave the channel as it was. In
    /// most non-matching rows the prior channel is VIVO, so the row with "HUAWEI" starts from OPPO
    /// and the null row from MI, to show that the old value is kept and not replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("MI", platformName.VIVO, platformName.MI)]
    [InlineData("VIVO", platformName.OPPO, platformName.VIVO)]
    [InlineData("OPPO", platformName.VIVO, platformName.OPPO)]
    [InlineData("mi", platformName.VIVO, platformName.VIVO)]
    [InlineData("Mi", platformName.VIVO, platformName.VIVO)]
    [InlineData("MI ", platformName.VIVO, platformName.VIVO)]
    [InlineData(" OPPO", platformName.VIVO, platformName.VIVO)]
    [InlineData("", platformName.VIVO, platformName.VIVO)]
    [InlineData("HUAWEI", platformName.OPPO, platformName.OPPO)]
    [InlineData(null, platformName.MI, platformName.MI)]
    public void TheChannelIsTakenOnlyFromAnExactHostText(string? hostText, platformName before, platformName expected)
    {
        // Set before the manager exists, because creating it is what reads the host text and may
        // overwrite this value.
        platform = before;
        Host.Channel = hostText;
        var ads = CreateAdManager();
        Assert.Equal(expected, ads.CurrentPlatform);
        // Whatever handles were opened to read the channel must be released by the time creation
        // returns.
        Assert.Equal(Host.Opened, Host.Released);
        Assert.Equal(new[] { "awake()...", "赋值自身instance" }, Log.Lines);
    }

    /// <summary>
    /// The test does not set the channel itself, so the expected VIVO is the value that stands when
    /// no host can supply a text.
    /// </summary>
    [Fact]
    public void WithoutAHostTheChannelIsVivo()
    {
        World.Host = new NoHost();
        Assert.Equal(platformName.VIVO, CreateAdManager().CurrentPlatform);
    }

    // On each channel: the operation, the host methods it invokes, and the log lines it writes.
    public static TheoryData<platformName, string, string[], string[]> Rules => new()
    {
        { platformName.MI, "ADShowNative(false)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.VIVO, "ADShowNative(false)", new string[0], new[] { "非小米平台，原生已禁用" } },
        { platformName.OPPO, "ADShowNative(false)", new string[0], new[] { "非小米平台，原生已禁用" } },
        { platformName.MI, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.VIVO, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.OPPO, "ADShowNative(true)", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.VIVO, "ADShowNative_Static", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.OPPO, "ADShowNative_Static", new[] { "ADShowNative" }, new[] { "ADShowNative" } },
        { platformName.MI, "ADShowChaPing", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { platformName.VIVO, "ADShowChaPing", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { platformName.OPPO, "ADShowChaPing", new[] { "ADShowNative" }, new[] { "ADShowNative", "OPPO平台插屏自动转化为原生" } },
        { platformName.OPPO, "ADShowChaPing_Static", new[] { "ADShowChaPing" }, new[] { "ADShowChaPing" } },
        { platformName.OPPO, "ADShowKaiPing", new[] { "ADShowKaiPing" }, new[] { "ADShowKaiPing" } },
        { platformName.VIVO, "ADShowReward", new[] { "ADShowReward(Reward)" }, new[] { "ADShowReward:Reward" } },
        { platformName.OPPO, "GameOver", new[] { "ADShowNative" }, new[] { "游戏结束", "ADShowNative", "OPPO平台插屏自动转化为原生" } },
        { platformName.MI, "GameOver", new[] { "ADShowChaPing" }, new[] { "游戏结束", "ADShowChaPing" } },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheChannelRules(platformName channel, string operation, string[] hostCalls, string[] logLines)
    {
        // The enum names are the exact texts the manager accepts, so the channel is set by the
        // same route as in production and not by assigning the static field.
        Host.Channel = channel.ToString();
        var ads = CreateAdManager();
        // Drops the lines written while the manager started, which would otherwise come first in
        // the comparison.
        Log.Clear();
        // There is no default branch. A misspelt operation does nothing and still fails, because
        // each row expects at least one log line.
        switch (operation)
        {
            case "ADShowNative(false)": ads.ADShowNative(false); break;
            case "ADShowNative(true)": ads.ADShowNative(true); break;
            // The static variants skip the channel rules: on OPPO, ADShowChaPing_Static still
            // invokes ADShowChaPing, while the instance method turns it into ADShowNative.
            case "ADShowNative_Static": ADShowNative_Static(); break;
            case "ADShowChaPing": ads.ADShowChaPing(); break;
            case "ADShowChaPing_Static": ADShowChaPing_Static(); break;
            case "ADShowKaiPing": ads.ADShowKaiPing(); break;
            case "ADShowReward": ads.ADShowReward("Reward"); break;
            // Adding the component is enough to trigger the request, with no frame in between. On
            // OPPO the interstitial then becomes a native ad, and the conversion line is logged
            // after the ADShowNative line.
            case "GameOver": new SceneObject("GameOverPanel").AddComponent<GameOver>(); break;
        }
        Assert.Equal(hostCalls, Host.Calls);
        Assert.Equal(logLines, Log.Lines);
    }

    /// <summary>
    /// A null host text leaves the channel unchanged, so that row also relies on the channel not
    /// being OPPO beforehand.
    /// </summary>
    [Theory]
    [InlineData("OPPO", true, new string[0])]
    [InlineData("VIVO", false, new[] { "成功设置" })]
    [InlineData("MI", false, new[] { "成功设置" })]
    [InlineData(null, false, new[] { "成功设置" })]
    public void ChannelOnlyObjectsStayOnlyOnOppo(string? hostText, bool visible, string[] logLines)
    {
        Host.Channel = hostText;
        // Created before the ad manager so that its first frame runs while the log is still on.
        var oppoOnly = new SceneObject("OppoButton");
        oppoOnly.AddComponent<plat>();
        CreateAdManager();
        // Removes the manager's own start lines, so what remains comes from the frame that
        // follows.
        Log.Clear();
        // The component acts in this frame, after the manager has taken the channel from the host.
        // "成功设置" is logged when the object is hidden, and nothing when it stays.
        Step();
        Assert.Equal(visible, oppoOnly.ActiveSelf);
        Assert.Equal(logLines, Log.Lines);
    }
}
