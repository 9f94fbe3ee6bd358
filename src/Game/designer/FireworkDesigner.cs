using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designer;

/// <summary>
/// The firework designer, the screen the menu opens with "New firework", and with "Edit" or "Copy
/// and edit" on a firework's cell: the choices of a firework of the player's own down the left, the
/// firework itself in the sky beside them, lit again and again (<see cref="DesignPreview"/>,
/// <see cref="DesignerView"/>). Every change shows at once. "Save" writes the design into the
/// player's content folder and puts it on the menu's first shelf; "Delete" (asked first) takes one
/// of the player's designs away again; "Back" returns to the menu (asking first when a change is
/// not saved). While it is open the menu's panel is hidden and the designer holds the keyboard:
/// Escape goes back. This part opens and closes the screen; the choices and the files are in the others.
/// </summary>
public sealed partial class FireworkDesigner : Behaviour
{
    public Text? title;
    public TextField? nameField;
    public Text? status;
    public ChoiceButton? save;
    public ChoiceButton? delete;
    public ChoiceButton? back;

    private FireworkDesign _design = new();
    /// <summary>The design's file name and catalogue id once it is the player's (saved, or opened to edit); none for a new one.</summary>
    private string? _slug;
    private int _id;
    private bool _changed;
    /// <summary>The name the design had when it was opened or last saved: typing another is a change too.</summary>
    private string _savedName = "";
    private bool _wired;
    private ScratchFolder? _scratch;
    /// <summary>It was day when the designer opened: a firework is designed at night, and the day comes back after.</summary>
    private bool _wasDay;

    public static FireworkDesigner? Instance { get; private set; }

    static FireworkDesigner() => Singletons.Register(typeof(FireworkDesigner), () => Instance = null);

    /// <summary>The design on the panel now (a copy: changing it changes nothing).</summary>
    public FireworkDesign Design => _design.Copy();

    /// <summary>The firework's name: what the player typed, or the one its choices suggest.</summary>
    public string FireworkName => nameField != null && nameField.Value.Trim().Length > 0 ? nameField.Value.Trim() : SuggestedName(_design);

    /// <summary>The file name of the design being edited, once it is the player's.</summary>
    public string? FileName => _slug;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    /// <summary>Where messages about design files go, besides the screen notes.</summary>
    public TextWriter Messages { get; set; } = Console.Error;

    protected override void OnCreate()
    {
        Instance = this;
        FireworkCell.OnEdit += Edit;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        FireworkCell.OnEdit -= Edit;
        if (_scratch != null) _scratch.Dispose();
    }

    protected override void OnEnable() => KeyFocus.Take(this, Back);

    protected override void OnDisable() => KeyFocus.Release(this);

    /// <summary>"New firework" in the menu: a red peony shell to start from.</summary>
    public void NewFirework() => Open(new FireworkDesign(), "", null, 0);

    /// <summary>"Edit" or "Copy and edit" on a cell: the player's own design opens as it is; any other firework is copied into a new design of the player's.</summary>
    public void Edit(int id)
    {
        var entry = LiveWorld.Settings.Get<GameContent>().Entry(id);
        if (entry == null) return;
        var settings = LiveWorld.Settings.Get<DesignSettings>();
        var slug = entry.Design != null && settings.Holds(entry.Source) ? SlugOf(entry.Template.Name) : null;
        if (slug is not null) Open(entry.Design!.Copy(), entry.Name, slug, entry.Id);
        else Open(DesignReading.Of(entry.Template.Root), CopyName(entry.Name), null, 0);
    }

    private void Open(FireworkDesign design, string name, string? slug, int id)
    {
        _design = design;
        _slug = slug;
        _id = id;
        _changed = false;
        var ui = UIController.Instance;
        if (ui != null) ui.EnablePanel_Menu(false);
        if (!IsOpen) _wasDay = MainController.Instance != null && MainController.Instance.IsDay;
        if (_wasDay && ui != null) ui.ChangeSkyToNight();
        SceneObject.SetActive(true);
        Wire();
        if (nameField != null) nameField.Value = name;
        _savedName = name;
        if (title != null) title.Value = slug is null ? "New firework" : "Edit firework";
        Say("");
        Changed(keepsSaved: true);
    }

    /// <summary>"Back": to the menu; a change not saved is asked about first.</summary>
    public void Back()
    {
        if (_saving) return;
        if (_changed || (nameField != null && nameField.Value != _savedName)) Ask("Leave the designer? Your changes to this firework are not saved.", "Leave", Close);
        else Close();
    }

    private void Close()
    {
        SceneObject.SetActive(false);
        var ui = UIController.Instance;
        if (ui == null) return;
        ui.EnablePanel_Menu(true);
        if (_wasDay) ui.ChangeSkyToDay();
    }

    /// <summary>The name the choices suggest: "Red Peony", "3-inch Gold Willow", "Red Crossette Cake", "Green Fountain".</summary>
    public static string SuggestedName(FireworkDesign d)
    {
        string colour = Palette.Of(d.UsedColours[0]).Name;
        string style = BreakRecipes.Name(d.Break);
        return d.Piece switch
        {
            Piece.Shell when d.Size == PieceSize.Small => $"{colour} {style}",
            Piece.Shell => $"{Calibre.Label(d.Piece, d.Size).Split(',')[0]} {colour} {style}",
            Piece.Rocket => $"{colour} {style} Rocket",
            Piece.Cake => $"{colour} {style} Cake",
            Piece.Candle => $"{colour} {style} Candle",
            _ => $"{colour} Fountain",
        };
    }

    private static string CopyName(string name) => $"My {name}";

    /// <summary>The file name of a design from its template's asset path (@templates/fireworks/designs/NAME).</summary>
    private static string? SlugOf(string templatePath)
    {
        string prefix = DesignFiles.TemplateAsset("");
        return templatePath.StartsWith(prefix, StringComparison.Ordinal) && DesignFolder.IsName(templatePath[prefix.Length..]) ? templatePath[prefix.Length..] : null;
    }

    private void Say(string line)
    {
        if (status != null) status.Value = line;
    }

    private void Note(string line) => LiveWorld.GetOrAddSystem<ScreenNotes>().Post(line);
}
