using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.UI;

namespace Fireworks.App.Host;

public enum NoticeElementKind
{
    /// <summary>A notice line; a press dismisses it.</summary>
    Notice,
    /// <summary>The rewarded ad's background.</summary>
    Panel,
    Label,
    Button,
}

/// <summary>One piece of the notice overlay, in screen pixels (x, y, width, height) from the top-left corner.</summary>
public sealed record NoticeElement(NoticeElementKind Kind, Vector4 Rect, string Text, Action? OnPress = null);

/// <summary>
/// What the simulated host shows the player: short notices of what each host call would show,
/// and a simulated rewarded ad with a countdown that the player can watch to the end (answer
/// "Reward") or close (an answer containing "fail"). Rewarded ads asked for while one plays wait
/// their turn; each gets exactly one answer. Times are real seconds, so a paused game counts down too.
/// </summary>
public sealed class HostNotices(Action<string> answerRewardedAd)
{
    public const double NoticeSeconds = 4;
    public const int MaxNotices = 4;
    public const double RewardedAdSeconds = 5;
    public const string RewardAnswer = "Reward";
    public const string ClosedAnswer = "fail: the player closed the ad";

    private sealed record Notice(string Text, double Until);

    private readonly List<Notice> _notices = new();
    private readonly Queue<string> _rewardedAds = new();
    private double _rewardedAdStartedAt;

    public IEnumerable<string> Notices => _notices.Select(n => n.Text);

    public bool RewardedAdShowing => _rewardedAds.Count > 0;

    public void Show(string text, double now)
    {
        if (_notices.Count == MaxNotices) _notices.RemoveAt(0);
        _notices.Add(new Notice(text, now + NoticeSeconds));
    }

    public void StartRewardedAd(string award, double now)
    {
        if (_rewardedAds.Count == 0) _rewardedAdStartedAt = now;
        _rewardedAds.Enqueue(award);
    }

    /// <summary>Whole seconds left of the rewarded ad on screen, rounded up.</summary>
    public int RewardedAdSecondsLeft(double now) =>
        (int)Math.Ceiling(Math.Max(0, _rewardedAdStartedAt + RewardedAdSeconds - now - 1e-9));

    /// <summary>Drops notices whose time is up, and rewards a rewarded ad that played to its end.</summary>
    public void Update(double now)
    {
        _notices.RemoveAll(n => n.Until <= now);
        if (RewardedAdShowing && RewardedAdSecondsLeft(now) == 0) EndRewardedAd(RewardAnswer, now);
    }

    public void CloseRewardedAd(double now)
    {
        if (RewardedAdShowing) EndRewardedAd(ClosedAnswer, now);
    }

    private void EndRewardedAd(string answer, double now)
    {
        _rewardedAds.Dequeue();
        _rewardedAdStartedAt = now;
        answerRewardedAd(answer);
        Show($"Host: rewarded ad over, answered \"{answer}\"", now);
    }

    private static float Unit(Vector2 screen) => Math.Max(0.5f, screen.Y / 720f);

    /// <summary>
    /// The overlay for a screen: notices stacked at the top, the rewarded ad as a centred panel
    /// with its countdown and a close button. Sizes follow the screen height.
    /// </summary>
    public List<NoticeElement> Layout(Vector2 screen, double now)
    {
        var elements = new List<NoticeElement>();
        float u = Unit(screen);
        float width = Math.Min(screen.X - 20 * u, 720 * u);
        float y = 10 * u;
        foreach (var notice in _notices)
        {
            var dismissed = notice;
            elements.Add(new NoticeElement(NoticeElementKind.Notice, new Vector4((screen.X - width) / 2, y, width, 34 * u),
                notice.Text, () => _notices.Remove(dismissed)));
            y += 40 * u;
        }
        if (!RewardedAdShowing) return elements;

        float w = Math.Min(screen.X - 20 * u, 560 * u), h = 220 * u;
        float x = (screen.X - w) / 2, top = (screen.Y - h) / 2;
        Vector4 Line(float at) => new(x, top + at * u, w, 34 * u);
        elements.Add(new NoticeElement(NoticeElementKind.Panel, new Vector4(x, top, w, h), ""));
        elements.Add(new NoticeElement(NoticeElementKind.Label, Line(15), $"Rewarded ad (ADShowReward \"{_rewardedAds.Peek()}\")"));
        elements.Add(new NoticeElement(NoticeElementKind.Label, Line(55), "A real host would play a video ad here."));
        elements.Add(new NoticeElement(NoticeElementKind.Label, Line(95), $"Reward in {RewardedAdSecondsLeft(now)} s"));
        float buttonW = 200 * u;
        elements.Add(new NoticeElement(NoticeElementKind.Button, new Vector4(x + (w - buttonW) / 2, top + 160 * u, buttonW, 40 * u),
            "Close ad", () => CloseRewardedAd(now)));
        return elements;
    }

    /// <summary>A press at <paramref name="point"/> (top-left origin); true when it landed on the overlay.</summary>
    public bool Press(Vector2 point, Vector2 screen, double now)
    {
        bool onOverlay = false;
        foreach (var e in Layout(screen, now))
        {
            if (!Contains(e.Rect, point)) continue;
            onOverlay = true;
            if (e.OnPress is null) continue;
            e.OnPress();
            break;
        }
        return onOverlay;
    }

    /// <summary>Appends the overlay's draw commands to <paramref name="into"/>, above whatever is there.</summary>
    public void Draw(Vector2 screen, double now, List<UiDrawCommand> into)
    {
        var backing = new Color(0.08f, 0.08f, 0.12f, 0.88f);
        var button = new Color(0.25f, 0.32f, 0.5f, 0.95f);
        float fontSize = 20 * Unit(screen);
        foreach (var e in Layout(screen, now))
        {
            if (e.Kind != NoticeElementKind.Label)
                into.Add(new UiDrawCommand(UiDrawKind.Rect, e.Rect, e.Kind == NoticeElementKind.Button ? button : backing));
            if (e.Text.Length > 0)
                into.Add(new UiDrawCommand(UiDrawKind.Text, e.Rect, Color.White, Text: e.Text, FontSize: fontSize, Alignment: TextAlignment.Center));
        }
    }

    private static bool Contains(Vector4 r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Z && p.Y >= r.Y && p.Y < r.Y + r.W;
}
