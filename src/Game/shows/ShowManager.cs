using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;

namespace Fireworks.Game.Shows;

/// <summary>
/// The "Open show" dialog: every show to open, the built-in demo first and then the player's own,
/// the last saved first, each row with its picture, name and date, in a list that scrolls (the
/// wheel, a drag, the scroll bar's buttons, the keys). A click picks a row, a second click on it
/// or Open opens it; Rename asks for a new name, Delete asks first. The built-in demo can be
/// opened only. The dialog is modal (<see cref="ModalPanel"/> on its root): Up and Down, Page Up
/// and Page Down, Home and End move the pick, Enter opens, Delete deletes, F2 renames, Escape
/// closes it and nothing else. The rows and the pictures are in the other part of the class.
/// </summary>
public sealed partial class ShowManager : Behaviour
{
    public ListLayout? list;
    public ObjectTemplate? rowTemplate;
    public Button? openButton;
    public Button? renameButton;
    public Button? deleteButton;
    public RectTransform? scrollThumb;
    public Text? emptyText;

    private readonly List<ShowEntry> _shows = new();
    private int _picked = -1;

    public static ShowManager? Instance { get; private set; }

    static ShowManager() => Singletons.Register(typeof(ShowManager), () => Instance = null);

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>The shows listed, in their order.</summary>
    public IReadOnlyList<ShowEntry> Shows => _shows;

    /// <summary>The row picked, from 0; -1 for none.</summary>
    public int Picked => _picked;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The "Open show" button: lists the shows, the one on the field picked.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        var files = ShowFiles.Instance;
        Fill(files != null ? files.CurrentPath : null);
    }

    public void Close()
    {
        ClearRows();
        SceneObject.SetActive(false);
    }

    /// <summary>Opens the show picked and closes the dialog.</summary>
    public void OpenPicked()
    {
        var files = ShowFiles.Instance;
        if (_picked < 0 || _picked >= _shows.Count || files == null) return;
        var show = _shows[_picked];
        Close();
        files.Open(show.Path, enterGame: true);
    }

    /// <summary>Asks for a new name for the show picked, then renames it (with its picture).</summary>
    public void RenamePicked()
    {
        var show = PickedOwn();
        var dialog = NameDialog.Instance;
        if (show == null || dialog == null) return;
        dialog.Ask($"Rename the show {show.Name} to", show.Name, "Rename", name =>
        {
            var renamed = ShowLibrary.Rename(show.Path, name, out var problem);
            if (renamed is null)
            {
                Note($"Could not rename {show.Name}: {problem}.");
                return;
            }
            var files = ShowFiles.Instance;
            if (files != null) files.Moved(show.Path, renamed);
            Fill(renamed);
        });
    }

    /// <summary>Asks, then deletes the show picked and its picture.</summary>
    public void DeletePicked()
    {
        var show = PickedOwn();
        var question = QuestionDialog.Instance;
        if (show == null || question == null) return;
        question.Ask($"Delete the show {show.Name}? It cannot be brought back.", "Delete", () =>
        {
            if (!ShowLibrary.Delete(show.Path, out var problem))
            {
                Note($"Could not delete {show.Name}: {problem}.");
                return;
            }
            var files = ShowFiles.Instance;
            if (files != null) files.Moved(show.Path, null);
            int at = _picked;
            Fill(null);
            Pick(Math.Min(at, _shows.Count - 1));
            Note($"Deleted {show.Name}.");
        });
    }

    /// <summary>Picks row <paramref name="row"/> and scrolls it into view.</summary>
    public void Pick(int row)
    {
        _picked = _shows.Count == 0 ? -1 : Math.Clamp(row, 0, _shows.Count - 1);
        if (list != null && _picked >= 0) list.ScrollToShow(_picked);
        ShowPick();
    }

    public void ScrollUp() => Scroll(-1);

    public void ScrollDown() => Scroll(1);

    private void Scroll(int rows)
    {
        if (list != null) list.ScrollBy(rows);
        ShowPick();
    }

    private ShowEntry? PickedOwn() => _picked >= 0 && _picked < _shows.Count && !_shows[_picked].BuiltIn ? _shows[_picked] : null;

    protected override void OnFrame()
    {
        if (list == null) return;
        ReadKeys();
        ReadWheelAndDrag();
        ShowPick();
    }

    private void ReadKeys()
    {
        // A question or a name asked over the dialog has the keys.
        var modal = GetComponent<ModalPanel>();
        if (modal == null || !KeyFocus.IsTop(modal) || list == null) return;
        var input = LiveWorld.Input;
        int page = Math.Max(1, list.RowsShown);
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case "Up": Pick(_picked - 1); break;
                case "Down": Pick(_picked + 1); break;
                case "PageUp": Pick(_picked - page); break;
                case "PageDown": Pick(_picked + page); break;
                case "Home": Pick(0); break;
                case "End": Pick(_shows.Count - 1); break;
                case "Delete": DeletePicked(); break;
                case "F2": RenamePicked(); break;
            }
        }
    }

    private void Note(string text) => LiveWorld.GetOrAddSystem<ScreenNotes>().Post(text);
}
