/*
 * Follows a reward from AdEmpty's dialogs, through the ad request to the host, to the answer in
 * ReceiveRewardFromAndroid. The caller's action waits in onReward until an answer of exactly
 * "Reward" runs it once. A Yes button pauses the game by setting the time scale to 0; an answer, a
 * missing or failing host, or a real-time limit sets it back to 1. The tests read Host.Calls for
 * what was asked, the time scale for the pause and _rewards for what was granted.
 */
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;

namespace Fireworks.Game.Tests.Ads;

public class RewardFlowTests : AdTest
{
    private readonly AdEmpty _ads;
    private int _rewards;

    public RewardFlowTests()
    {
        _ads = CreateAdManager();
        // Gives the new manager its first frame before a test uses it.
        Step();
    }

    private void Reward() => _rewards++;

    /// <summary>
    /// Reads the manager's property at each use, so it follows a dialog that has been replaced.
    /// </summary>
    private SceneObject RewardDialog => _ads.RewardDialog!;
    private SceneObject LoopDialog => _ads.LoopDialog!;

    // The answer, whether it grants the pending reward.
    [Theory]
    [InlineData("Reward", true)]
    [InlineData("fail", false)]
    [InlineData("load fail: no fill", false)]
    [InlineData("Reward fail", false)]
    [InlineData("failReward", false)]
    [InlineData("reward", false)]
    [InlineData("REWARD", false)]
    [InlineData("Reward ", false)]
    [InlineData(" Reward", false)]
    [InlineData("Rewarded", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAnExactRewardAnswerGrantsAndEveryAnswerResumes(string? answer, bool grants)
    {
        _ads.ShowRewardPanel("Watch an ad for a bonus firework?", Reward);
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        Assert.Equal(0f, World.Time.TimeScale);

        // The match is exact, with no trimming and no change of case: "Reward " and "reward"
        // resume the game but grant nothing, as does null.
        _ads.ReceiveRewardFromAndroid(answer);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(grants ? 1 : 0, _rewards);

        // A reward still pending is granted by the next "Reward"; a granted one never again.
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void RewardWithNothingPendingOnlyResumes()
    {
        // Paused by hand, so the return to 1 shows that an answer resumes even when no request was
        // made.
        World.Time.TimeScale = 0f;
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Null(_ads.onReward);
    }

    [Fact]
    public void TheRewardDialogAsksFirstAndItsYesButtonPausesAndRequestsTheAd()
    {
        _ads.ShowRewardPanel("Bonus?", Reward);
        Assert.True(RewardDialog.ActiveSelf);
        Assert.Equal("Bonus?", _ads.DialogText!.Value);
        // Showing the dialog neither calls the host nor pauses; both wait for the Yes button.
        Assert.Empty(Host.Calls);
        Assert.Equal(1f, World.Time.TimeScale);

        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        Assert.False(RewardDialog.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(new[] { "ADShowReward(Reward)" }, Host.Calls);
    }

    [Fact]
    public void DecliningAsksForAnInterstitialAndTheRewardStaysPendingForAnyLaterReward()
    {
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_No").OnClick.Invoke();
        Assert.False(RewardDialog.ActiveSelf);
        // Declining brings an interstitial but leaves onReward set, which is why a later answer
        // can still grant it.
        Assert.Equal(new[] { "ADShowChaPing" }, Host.Calls);
        Assert.Equal(0, _rewards);

        _ads.ReceiveRewardFromAndroid("Reward");
        // The first answer used up the pending reward, so this one must not raise the count to 2.
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void WithoutADialogTextTheAdIsRequestedAtOnceWithoutPausing()
    {
        // An empty text skips the dialog and its Yes button, and with them the pause.
        _ads.ShowRewardPanel("", Reward);
        Assert.False(RewardDialog.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(new[] { "ADShowReward(Reward)" }, Host.Calls);
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void ATextOnlyRewardPanelRequestsAnAdAtOnceAndItsYesRequestsASecond()
    {
        // This overload takes no reward action; it opens the dialog and sends a request in the
        // same call.
        _ads.ShowRewardPanel("Support us?");
        Assert.True(RewardDialog.ActiveSelf);
        Assert.Equal("Support us?", _ads.DialogText!.Value);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(new[] { "ADShowReward(Reward)" }, Host.Calls);

        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.Equal(new[] { "ADShowReward(Reward)", "ADShowReward(Reward)" }, Host.Calls);
    }

    [Fact]
    public void TheLoopDialogsYesGrantsNothingAndClearsTheEarlierPendingReward()
    {
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_No").OnClick.Invoke();
        // The loop dialog doesn't open in the scene with build index 0, so a later scene has to be
        // loaded first.
        World.LoadScene(AddGameScene());
        _ads.ShowLoopDialog();
        Assert.True(LoopDialog.ActiveSelf);

        DialogButton(LoopDialog, "Button_Yes").OnClick.Invoke();
        Assert.False(LoopDialog.ActiveSelf);
        Assert.Equal(0f, World.Time.TimeScale);
        _ads.ReceiveRewardFromAndroid("Reward");
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(0, _rewards);
        Assert.Null(_ads.onReward);
        // In order: the reward dialog's No, the opening of the loop dialog, and the loop dialog's
        // Yes.
        Assert.Equal(new[] { "ADShowChaPing", "ADShowNative", "ADShowReward(Reward)" }, Host.Calls);
    }

    [Fact]
    public void TheLoopDialogsNoAsksForAnInterstitialFollowingTheChannel()
    {
        AdEmpty.Channel = AdEmpty.PublisherChannel.OPPO;
        World.LoadScene(AddGameScene());
        _ads.ShowLoopDialog();
        DialogButton(LoopDialog, "Button_No").OnClick.Invoke();
        Assert.False(LoopDialog.ActiveSelf);
        // The first entry comes from opening the dialog. The second comes from No, which on this
        // channel asks for ADShowNative in place of ADShowChaPing.
        Assert.Equal(new[] { "ADShowNative", "ADShowNative" }, Host.Calls);
    }

    [Fact]
    public void NoLoopDialogInTheFirstSceneOfTheBuild()
    {
        World.BuildList.Add(new SceneAsset("menu"));
        World.LoadScene(0);
        _ads.ShowLoopDialog();
        Assert.False(LoopDialog.ActiveSelf);
        Assert.Empty(Host.Calls);
    }

    // Adds a scene after a first one and returns its build index.
    private int AddGameScene()
    {
        // The menu must be added first to take index 0; the returned 1 holds only if the build
        // list was empty before.
        World.BuildList.Add(new SceneAsset("menu"));
        World.BuildList.Add(new SceneAsset("game"));
        return 1;
    }

    [Fact]
    public void EachDialogObjectGetsItsHandlersOnce()
    {
        // Repeated reads must not hook the buttons again: a second handler would make the one
        // click below send two calls.
        _ = _ads.RewardDialog;
        _ = _ads.RewardDialog;
        DialogButton(RewardDialog, "Button_No").OnClick.Invoke();
        Assert.Equal(new[] { "ADShowChaPing" }, Host.Calls);

        // A dialog that was replaced is looked up again and the new one is hooked.
        var old = RewardDialog;
        var panel = old.Parent!;
        World.Destroy(old);
        Step();
        var fresh = panel.CreateChild("RewardDialog");
        // The new dialog has neither a Yes button nor a text, so hooking has to cope with missing
        // children, and DialogText ends up null.
        fresh.CreateChild("Button_No").AddComponent<Button>();
        Assert.Same(fresh, _ads.RewardDialog);
        DialogButton(fresh, "Button_No").OnClick.Invoke();
        Assert.Equal(new[] { "ADShowChaPing", "ADShowChaPing" }, Host.Calls);
        Assert.Null(_ads.DialogText);
    }

    [Fact]
    public void EveryAdManagerObjectActsOnTheLiveOne()
    {
        var newcomer = new SceneObject(World, "AdEmpty (2)").AddComponent<AdEmpty>();
        newcomer.ShowRewardPanel("Bonus?", Reward);
        Assert.True(RewardDialog.ActiveSelf);
        // The newcomer passes the request to the manager that was there first, so the reward is
        // pending on that one and its answer grants it.
        Assert.Null(newcomer.onReward);
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void TheHostAnswerArrivesByTheMessageRouteAndNothingElseDoes()
    {
        _ads.ShowRewardPanel("", Reward);
        // Neither of these two names may be reached by a host message: running Btn_Yes would show
        // up as a second ad request in Host.Calls.
        World.PostHostMessage("AdEmpty", "ShowLoopDialog", "");
        World.PostHostMessage("AdEmpty", "Btn_Yes", "");
        World.PostHostMessage("AdEmpty", "ReceiveRewardFromAndroid", "Reward");
        World.Errors.ToStderr = false;
        var stderr = Console.Error;
        // Console.Error is shared by the whole process, so the finally block must restore it even
        // if the step throws.
        Console.SetError(TextWriter.Null);
        try { Step(); }
        finally { Console.SetError(stderr); }
        Assert.Equal(1, _rewards);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(LoopDialog.ActiveSelf);
        Assert.Equal(new[] { "ADShowReward(Reward)" }, Host.Calls);
    }

    [Fact]
    public void WithoutAHostAYesButtonResumesAtOnceAndKeepsTheRewardPending()
    {
        World.Host = new NoHost();
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        // No answer can come without a host, so staying paused would freeze the game; the reward
        // is kept, not dropped.
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.False(RewardDialog.ActiveSelf);
        Assert.Equal(0, _rewards);
        Assert.NotNull(_ads.onReward);
    }

    [Fact]
    public void AHostThatFailsResumesAtOnceToo()
    {
        // The manager exists and the host is present, but the ad request throws, which must end
        // the pause as a missing host does.
        Host.MethodsThrow = true;
        World.LoadScene(AddGameScene());
        _ads.ShowLoopDialog();
        DialogButton(LoopDialog, "Button_Yes").OnClick.Invoke();
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void ASilentHostIsGivenUpOnAfterTheTimeLimitOfRealTime()
    {
        World.Settings.Set(new AdSettings { RewardAnswerTimeoutSeconds = 30f });
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        // The time scale is 0 here, so the limit can be reached only by counting real time.
        RunFor(30f - Frame);
        Assert.Equal(0f, World.Time.TimeScale);
        Step();
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal(0, _rewards);
        // The limit ends the pause, not the offer: an answer after it still grants the reward.
        _ads.ReceiveRewardFromAndroid("Reward");
        Assert.Equal(1, _rewards);
    }

    [Fact]
    public void AnAnsweredRequestsTimeLimitDoesNotCutALaterPauseShort()
    {
        World.Settings.Set(new AdSettings { RewardAnswerTimeoutSeconds = 30f });
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        RunFor(10f);
        _ads.ReceiveRewardFromAndroid("fail");
        RunFor(10f);
        _ads.ShowRewardPanel("Bonus?", Reward);
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        // The first request was made at 0 s and the second at 20 s. This runs to 40 s, past the
        // first limit at 30 s, and the pause must hold until the second limit at 50 s.
        RunFor(20f);
        Assert.Equal(0f, World.Time.TimeScale);
        RunFor(10f);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    [Fact]
    public void AnUnansweredEarlierRequestsTimeLimitDoesNotEndALaterPause()
    {
        World.Settings.Set(new AdSettings { RewardAnswerTimeoutSeconds = 30f });
        // The text-only panel asks at once, and the host stays silent.
        _ads.ShowRewardPanel("Support us?");
        RunFor(25f);
        // The second request starts at 25 s, so its limit is at 55 s; the checks below fall at 54
        // s and 55 s.
        DialogButton(RewardDialog, "Button_Yes").OnClick.Invoke();
        Assert.Equal(0f, World.Time.TimeScale);

        // The first request's limit passes 5 s into the second ad: the second pause goes on.
        RunFor(29f);
        Assert.Equal(0f, World.Time.TimeScale);
        // The second request's own limit ends it.
        RunFor(1f);
        Assert.Equal(1f, World.Time.TimeScale);
    }
}
