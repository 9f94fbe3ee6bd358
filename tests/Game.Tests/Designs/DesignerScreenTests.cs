/*
 * Drives the designer screen through taps and keys and checks both the screen and the files it
 * leaves. Game starts a player whose designs go to a temporary folder, Files takes a snapshot of
 * that folder, and SaveAndWait presses Save and lets the save finish. The tests compare snapshots,
 * menu cells and the designer's state around saving, reopening, copying, deleting and leaving. The
 * last one carries a saved design on into a show and sees it lit through a fuse.
 */
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designer;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Designs;

/// <summary>
/// The designer screen in the game scene, played headless with the mouse: a firework designed and
/// saved lands on the menu's first shelf, opened again and saved without a change it writes the
/// same bytes, a built-in is copied and never touched, and deleting asks first.
/// </summary>
public class DesignerScreenTests
{
    /// <summary>
    /// The closing slash lets a control's name be added directly, as in Panel + "Save".
    /// </summary>
    private const string Panel = "Canvas/DesignerPanel/Panel/";

    private static PlayerDriver Game(UserContent folder)
    {
        var player = new PlayerDriver();
        // The folder is redirected before the game is given its frames, so that designs are looked
        // for and saved there.
        player.World.Settings.Get<DesignSettings>().Folder = folder.Directory;
        player.Wait(3);
        return player;
    }

    /// <summary>
    /// Keys are relative paths with the platform's own separator, so snapshots compare by name. The
    /// values are copies of the bytes, which a later save cannot change.
    /// </summary>
    private static Dictionary<string, byte[]> Files(UserContent folder) =>
        Directory.GetFiles(folder.Directory, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder.Directory, f), File.ReadAllBytes);

    private static void SaveAndWait(PlayerDriver player)
    {
        // Saving goes on after the tap has returned, so files and menu cells are looked at only
        // once Saving is false again.
        player.TapUi(Panel + "Save");
        Assert.True(player.WaitUntil(() => !FireworkDesigner.Instance!.Saving, 60f), "the save did not finish");
    }

    [Fact]
    public void ADesignSavedLandsFirstInTheMenuAndOpenedAgainSavesTheSameBytes()
    {
        using var folder = new UserContent();
        using var player = Game(folder);
        player.TapUi("Canvas/MenuPanel/NewFirework");
        var designer = FireworkDesigner.Instance!;
        Assert.True(designer.IsOpen);
        Assert.False(player.World.Find("Canvas/MenuPanel")!.ActiveSelf);
        // Two steps of Break/Next reach Willow, and Colour2 adds Orange after Red. The firework's
        // name "Red Willow" and its file name red_willow follow from those choices, as no name is
        // typed.
        player.TapUi(Panel + "Break/Next");
        player.TapUi(Panel + "Break/Next");
        player.TapUi(Panel + "ColourRow/Colour2");
        player.TapUi(Panel + "Glitter");
        // The preview needs some frames after the last change before it has something to show.
        player.Wait(30);
        Assert.NotNull(designer.GetComponent<DesignPreview>()!.Shown);
        SaveAndWait(player);

        var saved = Files(folder);
        // TemplateFile gives a path with forward slashes, while the snapshot's keys use the
        // platform's separator.
        Assert.Contains(DesignFiles.TemplateFile("red_willow").Replace('/', Path.DirectorySeparatorChar), saved.Keys);
        // The folder held no other design, so the saved one must be the first cell, ahead of the
        // built-ins.
        var first = UIController.Instance!.ui_pyroList[0];
        var item = PyrotechnicsController.Instance!.GetPyroPrefById(first.Id)!;
        Assert.Equal("Red Willow", item.SceneObject.Name);
        Assert.Equal(FireworkCatalogue.OwnShelf, item.Shelf);
        // The player's own firework is edited in place; a built-in's button says "Copy and edit".
        Assert.Equal("Edit", first._editLabel!.Value);

        player.TapUi(Panel + "Back");
        // Nothing has changed since the save, so Back closes the designer without a question.
        Assert.False(designer.IsOpen);
        Assert.True(player.World.Find("Canvas/MenuPanel")!.ActiveSelf);
        player.TapUi(first._edit!.SceneObject);
        Assert.True(designer.IsOpen);
        Assert.Equal(GameState.InMenu, MainController.state);
        // The file name shows that the saved design itself was opened and that the next save goes
        // to the same files, where a copy of a built-in has null here.
        Assert.Equal("red_willow", designer.FileName);
        Assert.Equal(BreakStyle.Willow, designer.Design.Break);
        Assert.Equal(new[] { StarColour.Red, StarColour.Orange }, designer.Design.Colours);
        SaveAndWait(player);
        var again = Files(folder);
        // Names are sorted because a directory listing has no promised order. Matching the full
        // sets also catches a file added or lost by the second save, which the loop below would
        // not report as an addition.
        Assert.Equal(saved.Keys.Order(), again.Keys.Order());
        foreach (var (path, bytes) in saved) Assert.True(bytes.AsSpan().SequenceEqual(again[path]), $"{path} changed");
    }

    [Fact]
    public void ABuiltInIsCopiedNeverTouchedAndACopyIsDeletedOnlyOnceAsked()
    {
        using var folder = new UserContent();
        using var player = Game(folder);
        // With an empty player folder, the first cell of the menu is a built-in.
        var cell = UIController.Instance!.ui_pyroList[0];
        string builtIn = PyrotechnicsController.Instance!.GetPyroPrefById(cell.Id)!.SceneObject.Name;
        Assert.Equal("Copy and edit", cell._editLabel!.Value);
        player.TapUi(cell._edit!.SceneObject);
        var designer = FireworkDesigner.Instance!;
        Assert.True(designer.IsOpen);
        // A null file name marks a copy not saved yet, which is why Delete is disabled until the
        // save below.
        Assert.Null(designer.FileName);
        Assert.False(player.World.Find(Panel + "Delete")!.GetComponent<Fireworks.Engine.UI.Button>()!.Interactable, "a built-in cannot be deleted");
        Assert.Equal($"My {builtIn}", designer.FireworkName);
        SaveAndWait(player);
        Assert.NotEmpty(Files(folder));
        // The built-in's id still leads to the built-in, so saving the copy did not take its place
        // in the catalogue.
        Assert.Equal(builtIn, PyrotechnicsController.Instance!.GetPyroPrefById(cell.Id)!.SceneObject.Name);

        player.TapUi(Panel + "Delete");
        var question = QuestionDialog.Instance!;
        Assert.True(question.Asking);
        // Answering No must leave both the files and the open designer as they were, so the same
        // button can be tried again with Yes.
        player.TapUi("Canvas/Dialogs/Question/Box/No");
        Assert.NotEmpty(Files(folder));
        Assert.True(designer.IsOpen);
        player.TapUi(Panel + "Delete");
        player.TapUi("Canvas/Dialogs/Question/Box/Yes");
        // The check covers the design's .json and .png files and not an empty folder, so other
        // files may remain after deleting.
        Assert.DoesNotContain(Files(folder).Keys, p => p.EndsWith(".json", StringComparison.Ordinal) || p.EndsWith(".png", StringComparison.Ordinal));
        Assert.False(designer.IsOpen);
        Assert.DoesNotContain(PyrotechnicsController.Instance!.PyroPrefList, p => p.SceneObject.Name == $"My {builtIn}");
        Assert.Contains(PyrotechnicsController.Instance!.PyroPrefList, p => p.SceneObject.Name == builtIn);
    }

    [Fact]
    public void LeavingWithAChangeNotSavedAsksFirst()
    {
        using var folder = new UserContent();
        using var player = Game(folder);
        player.TapUi("Canvas/MenuPanel/NewFirework");
        var designer = FireworkDesigner.Instance!;
        // One changed choice is enough to count as unsaved, so Escape brings up the question and
        // the designer stays open behind it.
        player.TapUi(Panel + "Piece/Next");
        player.Keys("Escape");
        Assert.True(QuestionDialog.Instance!.Asking);
        Assert.True(designer.IsOpen);
        player.TapUi("Canvas/Dialogs/Question/Box/Yes");
        Assert.False(designer.IsOpen);
        // Leaving with Yes drops the change: nothing was written at any point.
        Assert.Empty(Files(folder));
    }

    [Fact]
    public void ASavedDesignIsLinkedAndLitFromATimelineLikeABuiltIn()
    {
        using var folder = new UserContent();
        using var player = Game(folder);
        player.TapUi("Canvas/MenuPanel/NewFirework");
        player.TapUi(Panel + "Piece/Next");
        SaveAndWait(player);
        player.TapUi(Panel + "Back");
        // Single holds because the folder started empty and one design was saved.
        var design = PyrotechnicsController.Instance!.PyroPrefList.Single(p => p.Shelf == FireworkCatalogue.OwnShelf);

        // A rocket at the timeline's first cue lights the design down a fuse.
        string show = Path.Combine(folder.Directory, "mixed.json");
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The timeline lights firework 0 alone at 0.5; firework 1, the design, can catch only
        // through the link, and it stands at its own height above the ground.
        File.WriteAllText(show, $$"""
            {"format": "fireworks-show", "version": 2, "night": true,
             "fireworks": [{"id": 1, "position": [-4, 1, 0]}, {"id": {{design.Id}}, "position": [4, {{design.Height}}, 0]}],
             "links": [{"from": 0, "to": 1, "burn": 0.5}],
             "timeline": [{"at": 0.5, "light": 0}]}
            """);
        // Messages are captured before the show is opened, so a complaint fails the test even
        // where Open returns true.
        var messages = new StringWriter();
        var files = Fireworks.Game.Shows.ShowFiles.Instance!;
        files.Messages = messages;
        Assert.True(files.Open(show, enterGame: true), messages.ToString());
        Assert.Equal("", messages.ToString());
        var placed = player.World.All<Pyrotechnics>().Single(p => p.Id == design.Id);
        Assert.True(player.WaitUntil(() => !double.IsNaN(placed.BrokeAt), 20f), "the design never broke");
        Assert.True(placed.Lit);
    }
}
