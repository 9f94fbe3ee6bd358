using System.Collections;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Ads;

// The loop and reward dialogs beneath the ad manager's object, and the rewarded-ad flow: a Yes
// button pauses the game, the host's answer runs the pending reward and resumes it. Everything here
// acts on the ad manager in Instance, whichever ad manager object it is called on.
public sealed partial class AdEmpty
{
    private const string LoopDialogPath = "CustomCanvas/Panel/LoopDialog";
    private const string RewardDialogPath = "CustomCanvas/Panel/RewardDialog";

    public SceneObject? loopDialog;
    public SceneObject? rewardDialog;

    /// <summary>The pending reward action: run once by the host's next "Reward" answer, then cleared.</summary>
    public Action? onReward;

    // Rewarded-ad requests the host took, numbered from 1, and the latest one answered. The host's
    // answer carries no number: it answers the latest request. Each request's time limit is its
    // own, and gives up only while that request is the latest and still unanswered.
    private int _rewardRequests;
    private int _answeredRequest;

    private AdEmpty Manager => Instance != null ? Instance : this;

    public SceneObject? LoopDialog
    {
        get
        {
            var m = Manager;
            return m.FindDialog(ref m.loopDialog, LoopDialogPath, m.Btn_NoLoop, m.Btn_YesLoop);
        }
    }

    public SceneObject? RewardDialog
    {
        get
        {
            var m = Manager;
            return m.FindDialog(ref m.rewardDialog, RewardDialogPath, m.Btn_No, m.Btn_Yes);
        }
    }

    /// <summary>The text widget on the reward dialog's child "Text_Dialog".</summary>
    public Text? DialogText
    {
        get
        {
            var dialog = RewardDialog;
            if (dialog == null) return null;
            var child = dialog.Find("Text_Dialog");
            return child != null ? child.GetComponent<Text>() : null;
        }
    }

    /// <summary>
    /// Offers a rewarded ad for <paramref name="action"/>. Without a dialog text the ad is asked for
    /// at once, with no dialog and no pause; otherwise the reward dialog asks the player first.
    /// </summary>
    public void ShowRewardPanel(string? dialog, Action? action)
    {
        var m = Manager;
        if (string.IsNullOrEmpty(dialog))
        {
            m.onReward = action;
            m.ADShowReward("Reward");
            return;
        }
        m.SetDialogText(dialog);
        SetShown(m.RewardDialog, true);
        m.onReward = action;
    }

    /// <summary>Shows the reward dialog with nothing to win and asks for a rewarded ad at once, without pausing.</summary>
    public void ShowRewardPanel(string? dialog)
    {
        var m = Manager;
        m.onReward = static () => { };
        m.SetDialogText(dialog ?? "");
        SetShown(m.RewardDialog, true);
        m.ADShowReward("Reward");
    }

    public void Btn_Yes()
    {
        var m = Manager;
        m.Time.TimeScale = 0f;
        SetShown(m.RewardDialog, false);
        m.ADShowReward("Reward");
    }

    public void Btn_No()
    {
        var m = Manager;
        SetShown(m.RewardDialog, false);
        m.ADShowInterstitial();
    }

    public void Btn_YesLoop()
    {
        var m = Manager;
        m.Time.TimeScale = 0f;
        SetShown(m.LoopDialog, false);
        m.onReward = static () => { };
        m.ADShowReward("Reward");
    }

    public void Btn_NoLoop()
    {
        var m = Manager;
        SetShown(m.LoopDialog, false);
        m.ADShowInterstitial();
    }

    /// <summary>
    /// Offers the loop dialog, not in the first scene of the build. Only the game calls it: the host
    /// may send nothing but its reward answer.
    /// </summary>
    internal void ShowLoopDialog()
    {
        var m = Manager;
        if (m.LiveWorld.ActiveSceneIndex == 0) return;
        m.ADShowNative(true);
        SetShown(m.LoopDialog, true);
    }

    /// <summary>
    /// Asks the host for a rewarded ad. The host answers through <see cref="ReceiveRewardFromAndroid"/>;
    /// when it cannot be reached, or stays silent past the time limit, the game goes on as after a
    /// "fail" answer, so that a Yes button never leaves it paused for good.
    /// </summary>
    public void ADShowReward(string award)
    {
        var m = Manager;
        if (!AdvertisingSystem.TryShowReward(m.LiveWorld, award))
        {
            m.ReceiveRewardFromAndroid("fail: no host to show the rewarded ad");
            return;
        }
        m.StartSequence(m.GiveUpWaitingForAnswer(++m._rewardRequests));
    }

    /// <summary>
    /// The host's answer to a rewarded ad: exactly "Reward" runs and clears the pending reward
    /// action; a text containing "fail", or any other text, leaves it pending. The game always resumes.
    /// </summary>
    [HostCallable]
    public void ReceiveRewardFromAndroid(string? rewardIndex)
    {
        var m = Manager;
        m._answeredRequest = m._rewardRequests;
        try
        {
            // Only the exact text "Reward" grants: "fail" anywhere, a different letter case or a
            // trailing space grant nothing. A host that sends no text at all grants nothing either.
            if (rewardIndex == "Reward" && m.onReward != null)
            {
                m.onReward();
                m.onReward = null;
            }
        }
        finally
        {
            m.Time.TimeScale = 1f;
        }
    }

    private IEnumerator GiveUpWaitingForAnswer(int request)
    {
        yield return Wait.RealSeconds(LiveWorld.Settings.Get<AdSettings>().RewardAnswerTimeoutSeconds);
        if (_rewardRequests == request && _answeredRequest != request) ReceiveRewardFromAndroid("fail: no answer from the host");
    }

    // Fills the cache from the ad manager's own children and hooks the dialog's buttons, once per dialog object.
    private SceneObject? FindDialog(ref SceneObject? cache, string path, Action onNo, Action onYes)
    {
        if (cache != null) return cache;
        cache = SceneObject.Find(path);
        if (cache != null)
        {
            HookButton(cache, "Button_No", onNo);
            HookButton(cache, "Button_Yes", onYes);
        }
        return cache;
    }

    private static void HookButton(SceneObject dialog, string childName, Action onClick)
    {
        var child = dialog.Find(childName);
        if (child == null) return;
        var button = child.GetComponent<Button>();
        if (button != null) button.OnClick.AddListener(onClick);
    }

    private void SetDialogText(string text)
    {
        var widget = DialogText;
        if (widget != null) widget.Value = text;
    }

    private static void SetShown(SceneObject? dialog, bool shown)
    {
        if (dialog != null) dialog.SetActive(shown);
    }
}
