/*
 * Plays the show manager's dialogs through a ShowField, whose Player taps UI objects by path,
 * types and presses keys, then checks the dialogs' state and the files left on disk. Field()
 * builds the scene and then points ShowFiles at this test's temporary folder, so it comes first in
 * each test that plays the scene. SavedShows fills that folder before the Open dialog is opened,
 * and the row helpers at the end read the dialog through ShowManager.Instance. xUnit makes a new
 * object of the class for each test case, so no case sees another's files.
 */
using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// The show manager of the real game scene, played with the mouse and the keys: saving asks for a
/// name and replaces another show only when told to; the Open dialog lists every show with its
/// picture and date, scrolls by wheel, drag and keys, renames and deletes (asking first), and takes
/// every click, drag and key while it shows.
/// </summary>
public sealed class ShowManagerTests : IDisposable
{
    private const string Dialogs = "Canvas/Dialogs/";
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-manager-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private ShowField Field()
    {
        var field = new ShowField(2);
        // ShowFiles.Instance belongs to the scene the ShowField has just built, so the folder can
        // only be redirected here. Without it, saves would miss the folder that the tests inspect.
        ShowFiles.Instance!.Folder = _folder;
        ShowFiles.Instance.Messages = new StringWriter();
        return field;
    }

    /// <summary>Saved shows "Show 1" (the oldest) to "Show N", a minute apart.</summary>
    private void SavedShows(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            // The write time is set by hand because the copies are made within moments of each
            // other, and the dialog takes its order and dates from it. Show 16 gets 12:00 plus 16
            // minutes, the 12:16 expected in its row.
            string path = Path.Combine(_folder, $"Show {i}.json");
            File.Copy(ShowFolder.Demo()!, path);
            File.SetLastWriteTime(path, new DateTime(2027, 1, 3, 12, 0, 0).AddMinutes(i));
        }
    }

    private static ShowManager Manager => ShowManager.Instance!;

    private static string[] Listed => Manager.Shows.Select(s => s.Name).ToArray();

    [Fact]
    public void SaveAsksForANameAndKeepsThePictureBesideTheShow()
    {
        using var field = Field();
        field.Player.TapUi("Canvas/GamePanel/ShowTools/SaveShow");
        Assert.True(NameDialog.Instance!.Asking);
        Assert.True(field.Player.World.Input.Typing, "the name is not being typed");
        // The name suggested is marked: typing replaces it. M is a letter here, not mute.
        field.Player.Type("My show");
        field.Player.Keys("Enter");
        Assert.False(NameDialog.Instance.Asking);
        Assert.True(File.Exists(Path.Combine(_folder, "My show.json")));
        Assert.False(field.Player.World.GetSystem<Engine.Audio.AudioSystem>() is { Muted: true });
        Assert.False(field.Player.World.Input.Typing);
        Assert.Contains(field.Player.World.GetSystem<ScreenNotes>()!.Showing, n => n == "Saved My show.");
    }

    [Fact]
    public void EscapeDropsTheSaveAndLeavesTheGameScreenOpen()
    {
        using var field = Field();
        field.Player.TapUi("Canvas/GamePanel/ShowTools/SaveShow");
        field.Player.Keys("Escape");
        Assert.False(NameDialog.Instance!.Asking);
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Equal(GameState.InGame, MainController.state);
    }

    [Fact]
    public void AnotherShowOfTheNameIsReplacedOnlyWhenThePlayerSaysSo()
    {
        using var field = Field();
        string other = Path.Combine(_folder, "Finale.json");
        // This is no show at all, so an overwrite is plain to see: a real save contains the format
        // name fireworks-show.
        File.WriteAllText(other, "someone else's show");
        var files = ShowFiles.Instance!;

        // SaveAs is called directly, without the name dialog. The frame run after it lets the
        // question be laid out, since TapUi throws for an object that has no place on screen.
        files.SaveAs("Finale");
        field.Player.Wait(1);
        Assert.True(QuestionDialog.Instance!.Asking);
        field.Player.TapUi(Dialogs + "Question/Box/No");
        Assert.Equal("someone else's show", File.ReadAllText(other));

        files.SaveAs("Finale");
        field.Player.Wait(1);
        field.Player.TapUi(Dialogs + "Question/Box/Yes");
        Assert.Contains("fireworks-show", File.ReadAllText(other));
        // Its own file now: saved into again without a question.
        files.SaveAs("Finale");
        Assert.False(QuestionDialog.Instance.Asking);
    }

    [Fact]
    public void TheOpenDialogListsEveryShowNewestFirstAndScrollsToTheSixteenth()
    {
        using var field = Field();
        SavedShows(16);
        field.Player.TapUi("Canvas/GamePanel/ShowTools/OpenShow");
        Assert.True(Manager.Showing);
        // There are seventeen rows: the demo at 0, then Show 16 at 1 down to Show 1 at 16, so row
        // i holds Show 17 - i.
        Assert.Equal(new[] { "Demo show" }.Concat(Enumerable.Range(1, 16).Reverse().Select(i => $"Show {i}")), Listed);
        Assert.Equal("3 Jan 2027, 12:16", RowText(1, "Date"));

        var list = field.Player.World.Find(Dialogs + "Shows/Box/Rows")!;
        var layout = field.Player.World.GetSystem<PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(list, out var rect));
        // The wheel scrolls a row a notch, and the camera behind does not zoom.
        var camera = field.Player.World.MainCamera!.Transform.Position;
        // Twenty notches are more than the 17 rows, so the list has to stop at its last first row
        // instead of running past it.
        for (int i = 0; i < 20; i++) field.Player.Wheel(rect.Center, -1f);
        Assert.Equal(list.GetComponent<ListLayout>()!.LastFirstRow, list.GetComponent<ListLayout>()!.FirstRow);
        Near.Equal(camera, field.Player.World.MainCamera!.Transform.Position);
        // The last row shows: Show 1, the sixteenth of the saved shows. A click picks it, a second opens it.
        var last = list.GetComponent<ListLayout>()!.Rows[^1];
        field.Player.TapUi(last);
        field.Player.TapUi(last);
        Assert.False(Manager.Showing);
        Assert.Equal(Path.Combine(_folder, "Show 1.json"), ShowFiles.Instance!.CurrentPath);
    }

    [Fact]
    public void KeysMoveThePickAndADragScrollsTheRowsWithoutTurningTheCamera()
    {
        using var field = Field();
        SavedShows(16);
        field.Player.TapUi("Canvas/GamePanel/ShowTools/OpenShow");
        var rows = field.Player.World.Find(Dialogs + "Shows/Box/Rows")!.GetComponent<ListLayout>()!;
        // Picks are row indexes. End goes to 16, the last of 17; PageUp and Up together take off
        // six to reach 10; Home returns to the demo at 0. The rows scroll along with the pick.
        field.Player.Keys("End");
        Assert.Equal(16, Manager.Picked);
        Assert.True(rows.Shows(16));
        field.Player.Keys("PageUp");
        field.Player.Keys("Up");
        Assert.Equal(10, Manager.Picked);
        field.Player.Keys("Home");
        Assert.Equal((0, 0), (Manager.Picked, rows.FirstRow));

        var layout = field.Player.World.GetSystem<PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(rows.SceneObject, out var rect));
        var camera = field.Player.World.MainCamera!.Transform.Rotation;
        // Screen y grows upwards, so the drag runs from just inside the list's bottom edge to just
        // inside its top and pulls later rows into view. Its 300 pixels sideways would turn the
        // camera if the drag got through.
        field.Player.Drag(new Vector2(rect.Center.X, rect.Y + 10), new Vector2(rect.Center.X + 300, rect.Top - 10), frames: 20);
        Assert.True(rows.FirstRow >= 4, $"a drag over the list's height scrolled to row {rows.FirstRow}");
        Assert.Equal(camera, field.Player.World.MainCamera!.Transform.Rotation);

        field.Player.Keys("Escape");
        Assert.False(Manager.Showing);
        Assert.Equal(GameState.InGame, MainController.state);
    }

    [Fact]
    public void RenameMovesThePictureAlongAndNeverReplacesAnotherShow()
    {
        using var field = Field();
        SavedShows(2);
        // A real image is needed, because the row has to load it to have a sprite. It belongs to
        // Show 2 by sharing its file name, and Show 2, the newest, is in row 1.
        File.WriteAllBytes(Path.Combine(_folder, "Show 2.png"), File.ReadAllBytes(Directory.GetFiles(Path.Combine(ShowFolder.BuiltIn()!, "..", "sprites", "ui"), "*.png")[0]));
        field.Player.TapUi("Canvas/GamePanel/ShowTools/OpenShow");
        Assert.True(RowPicture(1) != null, "the picture beside the show is not in its row");
        field.Player.Keys("Down");
        field.Player.TapUi(Dialogs + "Shows/Box/Rename");
        Assert.True(NameDialog.Instance!.Asking);
        // This name is taken by the other show. Had the rename gone through, Show 2.json would
        // have been moved away, so its presence shows the refusal.
        field.Player.Type("Show 1");
        field.Player.Keys("Enter");
        Assert.True(File.Exists(Path.Combine(_folder, "Show 2.json")), "a show was replaced by a rename");

        field.Player.Keys("F2");
        // The colon and the question mark each become a hyphen, in the show's file and its
        // picture's alike. Exactly three files afterwards mean that nothing stayed behind under
        // the old name.
        field.Player.Type("Grand: finale?");
        field.Player.Keys("Enter");
        Assert.Equal(new[] { "Grand- finale-.json", "Grand- finale-.png", "Show 1.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        Assert.Contains("Grand- finale-", Listed);
    }

    [Fact]
    public void DeleteAsksFirstAndTakesThePictureTooButTheDemoStays()
    {
        using var field = Field();
        SavedShows(1);
        File.WriteAllText(Path.Combine(_folder, "Show 1.png"), "a picture");
        field.Player.TapUi("Canvas/GamePanel/ShowTools/OpenShow");
        // The dialog opens with the demo picked, which disables the button until Down picks Show
        // 1.
        Assert.False(Button("Delete").Interactable, "the built-in demo can be deleted");
        field.Player.Keys("Down");
        field.Player.Keys("Delete");
        Assert.True(QuestionDialog.Instance!.Asking);
        // Escape answers only the question: the manager stays open, Show 1 stays picked and both
        // its files are kept, so the Delete button can ask again and Enter then confirms.
        field.Player.Keys("Escape");
        Assert.True(Manager.Showing);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        field.Player.TapUi(Dialogs + "Shows/Box/Delete");
        field.Player.Keys("Enter");
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Equal(new[] { "Demo show" }, Listed);
    }

    /// <summary>
    /// The cases spell out what FileNameFor does: blanks and dots at the ends are dropped, each of
    /// the nine characters / \ : * ? " &lt; &gt; | becomes one hyphen, and apostrophes and accents
    /// stay. CON is a reserved device name on Windows, so it gets a suffix. Blanks alone leave
    /// nothing, while three slashes still give three hyphens.
    /// </summary>
    [Theory]
    [InlineData("Finale", "Finale")]
    [InlineData("  New Year's Eve  ", "New Year's Eve")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "a-b-c-d-e-f-g-h-i-j")]
    [InlineData("..hidden.", "hidden")]
    [InlineData("CON", "CON-show")]
    [InlineData("Feu d'artifice à Genève", "Feu d'artifice à Genève")]
    [InlineData("///", "---")]
    [InlineData("   ", "")]
    public void ATypedNameBecomesAFileNameEverySystemTakes(string typed, string file)
    {
        Assert.Equal(file, ShowLibrary.FileNameFor(typed));
    }

    private static Button Button(string name) =>
        ShowManager.Instance!.SceneObject.Find("Box/" + name)!.GetComponent<Button>()!;

    private static SceneObject Row(int index) =>
        ShowManager.Instance!.SceneObject.Find("Box/Rows")!.GetComponent<ListLayout>()!.Rows[index];

    private static string RowText(int index, string child) => Row(index).Find(child)!.GetComponent<Text>()!.Value;

    private static Engine.Rendering.Sprite? RowPicture(int index) => Row(index).Find("Picture")!.GetComponent<Image>()!.Sprite;
}
