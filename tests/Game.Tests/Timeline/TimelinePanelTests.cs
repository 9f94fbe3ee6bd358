using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.UI;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;
using Fireworks.Game.Timeline;

namespace Fireworks.Game.Tests.Timeline;

/// <summary>
/// The timeline panel driven as a player does, headless: Ctrl+Z and Ctrl+Y (not the letters alone)
/// undo and redo, a show with more fireworks than the panel has lanes for scrolls to every one of
/// them, and what the panel writes stays inside it, clear of its buttons, at 800x600 and 1280x720.
/// </summary>
public sealed class TimelinePanelTests
{
    private const float LanesTop = 24f + 34f, LaneHeight = 17f, LabelWidth = 120f, PanelHeight = 260f;

    /// <summary>A night show of <paramref name="count"/> Peony Rockets in a row, with no cues, and the timeline open over it.</summary>
    private static PlayerDriver Open(int count, int width = 1280, int height = 720)
    {
        var player = new PlayerDriver(width: width, height: height);
        player.Wait(1);
        var show = new Show { Night = true };
        for (int i = 0; i < count; i++) show.Fireworks.Add(new ShowFirework(1, new Vector3(-30 + 2 * i, 1, 6), Vector3.Zero));
        ShowStage.Instance!.Open(show, enterGame: true);
        player.Wait(2);
        player.Keys(ShowTimeline.ToggleKey);
        Assert.True(ShowTimeline.Instance!.IsOpen);
        return player;
    }

    private static UiRect PanelRect(PlayerDriver player)
    {
        var panel = ShowTimeline.Instance!.panel!;
        Assert.True(player.World.GetSystem<PointerSystem>()!.Layout.TryGetRect(panel, out var rect));
        return rect;
    }

    /// <summary>Clicks the panel's <paramref name="row"/>th lane row from the top, <paramref name="across"/> of the way along its track.</summary>
    private static void ClickRow(PlayerDriver player, int row, float across = 0.5f)
    {
        var rect = PanelRect(player);
        float s = rect.Height / PanelHeight;
        float x = rect.X + LabelWidth * s + (rect.Width - LabelWidth * s) * across;
        player.Tap(new Vector2(x, rect.Top - (LanesTop + (row + 0.5f) * LaneHeight) * s));
    }

    [Fact]
    public void CtrlZAndCtrlYUndoAndRedoTheLettersAloneDoNot()
    {
        using var player = Open(2);
        var timeline = ShowTimeline.Instance!;
        timeline.Add(0, 2f);
        timeline.Add(1, 4f);
        player.Keys("Z");
        Assert.Equal(2, timeline.Cues.Count);
        player.Shortcut("Z");
        Assert.Equal(new[] { 0 }, timeline.Cues.Select(c => c.Firework));
        player.Keys("Y");
        Assert.Single(timeline.Cues);
        player.Shortcut("Y");
        Assert.Equal(2, timeline.Cues.Count);
        player.Shortcut("Z");
        player.Shortcut("Z", shift: true);
        Assert.Equal(2, timeline.Cues.Count);
    }

    [Fact]
    public void EveryLaneOfABigShowCanBeScrolledToAndTakesItsOwnCue()
    {
        using var player = Open(30);
        var timeline = ShowTimeline.Instance!;
        ClickRow(player, 0);
        player.Keys("PageDown");
        ClickRow(player, 0);
        var rect = PanelRect(player);
        float s = rect.Height / PanelHeight;
        player.Wheel(new Vector2(rect.X + 20 * s, rect.Top - (LanesTop + 20) * s), -3f);
        ClickRow(player, 0);
        // Past the end it stops at the last page, so the last row is the last firework.
        for (int i = 0; i < 4; i++) player.Keys("PageDown");
        ClickRow(player, (int)((PanelHeight - LanesTop) / LaneHeight) - 1);
        Assert.Equal(new[] { 0, 11, 14, 29 }, timeline.Cues.Select(c => c.Firework).Order());
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void WhatThePanelWritesStaysInsideItAndClearOfItsButtons(int width, int height)
    {
        using var player = Open(30, width, height);
        player.WaitSeconds(0.5f);
        var panel = ShowTimeline.Instance!.panel!;
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        var rect = PanelRect(player);
        var commands = new List<UiDrawCommand>();
        panel.GetComponent<TimelinePanel>()!.Collect(new Vector4(rect.X, height - rect.Top, rect.Width, rect.Height), 1f, commands);
        var buttons = panel.Children.Where(c => c.GetComponent<Selectable>() != null)
            .Select(c => layout.TryGetRect(c, out var r) ? new Vector4(r.X, height - r.Top, r.Width, r.Height) : default).ToList();
        var metrics = player.World.FontMetrics;
        var texts = commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Contains(texts, t => t.Text!.Contains("no music"));
        foreach (var text in texts)
        {
            float drawn = metrics.MeasureWidth(text.Text, text.FontSize);
            Assert.True(drawn <= text.Rect.Z + 0.01f, $"\"{text.Text}\" is {drawn:0.#} px wide in a box of {text.Rect.Z:0.#}");
            Assert.True(text.Rect.X >= rect.X - 0.01f && text.Rect.X + drawn <= rect.Right + 0.01f, $"\"{text.Text}\" runs past the panel's edge");
            foreach (var b in buttons)
                Assert.False(text.Rect.X < b.X + b.Z && b.X < text.Rect.X + drawn && text.Rect.Y < b.Y + b.W && b.Y < text.Rect.Y + text.Rect.W,
                    $"\"{text.Text}\" is written under a button");
        }
    }
}
