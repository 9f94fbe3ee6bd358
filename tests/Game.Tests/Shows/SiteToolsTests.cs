/*
 * Points at, lights and removes fireworks in a ShowField and checks the result on its Items,
 * ShowStage, FuseLinks and SiteTools. The keys act on the firework under the pointer, or on the
 * selected one when there is none, so each key test first places the pointer with PointAt, using
 * OnScreen to find a firework's pixel position. Clearing the site goes through QuestionDialog,
 * which holds back keys and clicks until it is answered.
 */
using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// Lighting and removing one firework of the real game scene with the keys and the Remove button,
/// and clearing the launch site, on a row of three bengal fires with a fuse from the first to the second.
/// </summary>
public class SiteToolsTests
{
    private static ShowField Field() => new(3, new[] { ShowField.Link(0, 1) });

    private static Vector2 OnScreen(ShowField field, Pyrotechnics item)
    {
        // The point is raised 0.4 above the item's position to land on its body. The pixels count
        // from the lower left, as the Player's taps expect.
        var p = field.Player.World.MainCamera!.WorldToScreenPoint(item.Transform.Position + new Vector3(0f, 0.4f, 0f), field.Player.World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A wheel turn of zero notches moves the pointer without pressing or zooming, and runs the
    /// frames in which the game notices it.
    /// </summary>
    private static void PointAt(ShowField field, Vector2 at) => field.Player.Wheel(at, 0f);

    [Fact]
    public void DeleteRemovesTheFireworkUnderThePointerAndItsFuse()
    {
        using var field = Field();
        PointAt(field, OnScreen(field, field.Items[1]));
        field.Player.Keys("Delete");
        field.Player.Wait(2);
        Assert.True(field.Items[1] == null, "the firework under the pointer is still there");
        Assert.True(field.Items[0] != null && field.Items[2] != null);
        // The stage drops the removed firework and keeps the others in order; the fuse goes too,
        // since one of its ends is gone.
        Assert.Equal(new[] { field.Items[0], field.Items[2] }, ShowStage.Instance!.Fireworks);
        Assert.Empty(FuseLinks.Instance!.Links);
    }

    [Fact]
    public void WithThePointerOnNoFireworkDeleteAndRemoveTakeTheSelectedOne()
    {
        using var field = Field();
        // The show's last firework was set up last; then the first is clicked, which lights it and selects it.
        Assert.Same(field.Items[2], SiteTools.Instance!.Selected);
        // On a 1280 by 720 screen, the driver's default size, this is 20 pixels below the middle
        // of the top edge, clear of the row.
        PointAt(field, new Vector2(640, 700));
        field.Player.Keys("Delete");
        Assert.True(field.Items[2] == null);
        field.TapFirework(0);
        Assert.Same(field.Items[0], SiteTools.Instance.Selected);
        Assert.Same(field.Items[0].Sprite, RemoveIconDrawn(field));
        field.Player.TapUi("Canvas/GamePanel/Remove");
        field.Player.Wait(2);
        Assert.True(field.Items[0] == null);
        // The second firework is still standing, yet the selection does not pass to it, so the
        // button is disabled and its icon is empty.
        Assert.Null(SiteTools.Instance.Selected);
        Assert.False(field.Player.World.Find("Canvas/GamePanel/Remove")!.GetComponent<Engine.UI.Button>()!.Interactable);
        Assert.Null(RemoveIconDrawn(field));
    }

    /// <summary>The sprite drawn over the Remove button's icon, or null when nothing is drawn there but the button itself.</summary>
    private static Engine.Rendering.Sprite? RemoveIconDrawn(ShowField field)
    {
        var world = field.Player.World;
        var layout = world.GetSystem<Engine.Pointer.PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(world.Find("Canvas/GamePanel/Remove")!, out var button));
        var commands = new List<Engine.UI.UiDrawCommand>();
        Engine.UI.UiDraw.Collect(world, world.Input.ScreenSize, commands);
        // Keeps the rectangles narrower than half the button whose centre lies inside it, which
        // leaves out the button's own picture. Draw rectangles hold x, y, width and height with y
        // counted from the top, while the layout counts from the bottom, so y is flipped: on a 720
        // high screen, a top of 600 and a height of 40 give a centre at 720 - 600 - 20 = 100.
        var over = commands.Where(c => c.Kind == Engine.UI.UiDrawKind.Rect && c.Rect.Z < button.Width * 0.5f
            && button.Contains(new Vector2(c.Rect.X + c.Rect.Z * 0.5f, world.Input.ScreenSize.Y - c.Rect.Y - c.Rect.W * 0.5f))).ToList();
        Assert.True(over.Count <= 1, $"{over.Count} pictures over the Remove button");
        return over.Count == 1 ? over[0].Sprite ?? throw new Xunit.Sdk.XunitException("a plain square is drawn over the Remove button") : null;
    }

    [Fact]
    public void SpaceLightsTheFireworkUnderThePointerAndItsFuseBurnsOn()
    {
        using var field = Field();
        PointAt(field, OnScreen(field, field.Items[0]));
        field.Player.Keys("Space");
        Assert.True(field.Items[0].Lit);
        Assert.False(field.Items[2].Lit);
        // Gives the fuse time to burn to the second firework; the third has no fuse and was
        // checked as unlit.
        field.Run(4f);
        Assert.True(field.Items[1].Lit, "the fuse from the first did not light the second");
    }

    [Fact]
    public void WithThePointerOnNoFireworkSpaceLightsTheSelectedOne()
    {
        using var field = Field();
        PointAt(field, new Vector2(640, 700));
        field.Player.Keys("Space");
        Assert.True(field.Items[2].Lit, "the selected firework, set up last, is not lit");
        Assert.False(field.Items[0].Lit || field.Items[1].Lit);
    }

    [Fact]
    public void ClearingTheSiteAsksFirstThenTakesEveryFireworkFuseAndMark()
    {
        using var field = Field();
        // The mark is a bare object with only a name and the explosion tag, which is enough for
        // clearing to find it.
        var mark = new SceneObject(field.Player.World, "scorch") { Tag = Pyrotechnics.ExplosionTag };
        field.Player.TapUi("Canvas/GamePanel/ShowTools/ClearSite");
        Assert.True(QuestionDialog.Instance!.Asking);
        field.Player.TapUi("Canvas/Dialogs/Question/Box/No");
        Assert.False(QuestionDialog.Instance.Asking);
        Assert.All(field.Items, item => Assert.True(item != null));

        field.Player.TapUi("Canvas/GamePanel/ShowTools/ClearSite");
        field.Player.Keys("Enter");
        field.Player.Wait(2);
        Assert.False(QuestionDialog.Instance.Asking);
        Assert.All(field.Items, item => Assert.True(item == null));
        // The variable still refers to the object, but a destroyed scene object compares equal to
        // null. Assert.Null would look at the reference alone and fail.
        Assert.True(mark == null, "the scorch mark is still there");
        Assert.Empty(ShowStage.Instance!.Fireworks);
        Assert.Empty(FuseLinks.Instance!.Links);
        Assert.Equal(GameState.InGame, MainController.state);
    }

    [Fact]
    public void WhileAQuestionIsAskedTheKeysAndClicksBehindItDoNothingAndEscapeOnlyClosesIt()
    {
        // A long row: its ends show beside the question's box.
        using var field = new ShowField(9);
        field.Player.TapUi("Canvas/GamePanel/ShowTools/ClearSite");
        // A firework that shows beside the question's box, under its dimmed cover.
        var layout = field.Player.World.GetSystem<Engine.Pointer.PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(field.Player.World.Find("Canvas/Dialogs/Question/Box")!, out var box));
        // First throws if every firework is hidden by the box, which is why the row has to be
        // long.
        var behind = field.Items.First(item => !box.Contains(OnScreen(field, item)));
        var at = OnScreen(field, behind);
        // With the pointer here, Space would light this firework, Delete would remove it and a
        // click would light it, if the question let any of them through.
        PointAt(field, at);
        field.Player.Keys("Space");
        field.Player.Keys("Delete");
        field.Player.Tap(at);
        Assert.True(QuestionDialog.Instance!.Asking);
        Assert.False(behind.Lit);
        Assert.True(behind != null);
        field.Player.Keys("Escape");
        Assert.False(QuestionDialog.Instance.Asking);
        Assert.Equal(GameState.InGame, MainController.state);
        Assert.All(field.Items, item => Assert.True(item != null));
    }
}
