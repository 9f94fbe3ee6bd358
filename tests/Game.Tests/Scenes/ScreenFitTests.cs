/*
 * Walks the headless game scene through its screens at each window size and measures the laid-out
 * interface. The test method sets a state (a menu page, the game screen, the timeline or a
 * dialog), lets frames run, then hands it to AssertFits, which reads the rectangles from the
 * pointer system's layout. Menu dialogs come first, because the walk moves on to the game screen
 * and does not go back. Inked narrows a text's box to its drawn letters, and Overlap and IsUnder
 * decide which pairs count as collisions.
 */
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Scenes;

/// <summary>
/// Every screen of the real game scene fits the window from 800 x 600 up: the menu (each page), the
/// game screen (with the timeline open too) and each dialog have every control on screen, no two
/// controls overlapping, and no text but a control's own under a control.
/// </summary>
public class ScreenFitTests
{
    public static TheoryData<int, int> Sizes() => new() { { 800, 600 }, { 1280, 720 }, { 1024, 768 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenAndDialogFitsWithNothingUnderAControl(int width, int height)
    {
        using var player = new PlayerDriver(width: width, height: height);
        player.Wait(3);
        var grid = player.World.Find("Canvas/MenuPanel/PyroList")!.GetComponent<GridLayout>()!;
        for (int page = 0; page < grid.PageCount; page++)
        {
            grid.ShowPage(page);
            player.Wait(1);
            AssertFits(player, $"the menu, page {page + 1}");
        }
        Open(player, "Canvas/Dialogs/Settings", "the settings from the menu");
        Open(player, "Canvas/Dialogs/Controls", "the controls");

        // Spawns the first cell's firework by direct call before the game screen opens, so that
        // screen is measured with a firework on the field.
        PyrotechnicsController.Instance!.SelectAndSpawnPref(UIController.Instance!.ui_pyroList[0].Id);
        UIController.Instance.ToGame();
        player.Wait(3);
        AssertFits(player, "the game screen");
        player.Keys("T");
        AssertFits(player, "the game screen with the timeline open");
        // The second press closes the timeline again, so the dialogs are opened without it.
        player.Keys("T");
        foreach (var dialog in new[] { "Shows", "Name", "Settings", "Question" })
            Open(player, "Canvas/Dialogs/" + dialog, dialog);
    }

    /// <summary>
    /// Activates the dialog object directly instead of through its button, and switches it off
    /// afterwards so the next check doesn't measure it too.
    /// </summary>
    private static void Open(PlayerDriver player, string path, string what)
    {
        var dialog = player.World.Find(path)!;
        dialog.SetActive(true);
        player.Wait(1);
        AssertFits(player, what, dialog);
        dialog.SetActive(false);
        player.Wait(1);
    }

    /// <summary>Controls on screen and apart; texts under no control but their own. With a dialog, only what is in it counts: it covers the rest.</summary>
    private static void AssertFits(PlayerDriver player, string what, SceneObject? within = null)
    {
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        var nodes = layout.Nodes.Where(n => within == null || IsUnder(n.Object, within)).ToList();
        var controls = nodes.Where(n => n.Object.GetComponent<Selectable>() != null).ToList();
        var screen = player.World.Input.ScreenSize;
        // Half a pixel of slack absorbs rounding: a left edge at -0.4 passes, one at -0.6 fails.
        foreach (var c in controls)
            Assert.True(c.Rect.X >= -0.5f && c.Rect.Y >= -0.5f && c.Rect.Right <= screen.X + 0.5f && c.Rect.Top <= screen.Y + 0.5f,
                $"{what} at {screen.X} x {screen.Y}: {c.Object.Path} at {c.Rect} is off screen");
        // Starting j at i + 1 tests each pair once. A control nested in another is skipped, since
        // it is meant to lie on its parent.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (!IsUnder(controls[i].Object, controls[j].Object) && !IsUnder(controls[j].Object, controls[i].Object))
                    Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{what} at {screen.X} x {screen.Y}: {controls[i].Object.Path} overlaps {controls[j].Object.Path}");
        foreach (var t in nodes.Where(n => n.Object.GetComponent<Text>() is { } text && text.Value.Length > 0))
            foreach (var c in controls)
                if (!IsUnder(t.Object, c.Object) && !IsUnder(c.Object, t.Object))
                    Assert.False(Overlap(Inked(t, player), c.Rect), $"{what} at {screen.X} x {screen.Y}: the text of {t.Object.Path} runs under {c.Object.Path}");
    }

    /// <summary>Where a text's letters are: its lines' widths inside its box, as drawn.</summary>
    private static UiRect Inked(UiNode node, PlayerDriver player)
    {
        var text = node.Object.GetComponent<Text>()!;
        var commands = new List<UiDrawCommand>();
        UiDraw.Collect(player.World, player.World.Input.ScreenSize, commands);
        float widest = 0f;
        // Draw commands are matched to the node by left edge, box width and content. A shortened
        // line ends in an ellipsis that the full text lacks, so it is trimmed before the
        // comparison. With no match the width stays 0, which Overlap counts as covering nothing.
        foreach (var c in commands)
            if (c.Kind == UiDrawKind.Text && c.Rect.X == node.Rect.X && c.Rect.Z == node.Rect.Width && text.Value.Contains(c.Text!.TrimEnd('\u2026')))
                widest = Math.Max(widest, player.World.FontMetrics.MeasureWidth(c.Text, c.FontSize));
        // For a box at 100, 200 wide, with a widest line of 80, the letters start at 100 (left),
        // 220 (right) or 160 (centred).
        float x = text.Alignment switch
        {
            TextAlignment.Left => node.Rect.X,
            TextAlignment.Right => node.Rect.Right - widest,
            _ => node.Rect.X + (node.Rect.Width - widest) / 2f,
        };
        return new UiRect(x, node.Rect.Y, widest, node.Rect.Height);
    }

    /// <summary>
    /// The walk starts at the object itself, so an object counts as under itself; a control
    /// carrying its own text is therefore not compared with itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Edges must cross by more than half a pixel: with a's right edge at 100, b starting at 99.5
    /// is apart and at 99.4 overlaps. The width test is needed because a zero-width rectangle
    /// inside another would otherwise pass the comparisons.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;
}
