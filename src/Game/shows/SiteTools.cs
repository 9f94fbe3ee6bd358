using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// Lighting and removing one firework, and clearing the launch site. The firework acted on is the
/// one under the pointer, or else the selected one: the firework last set up (picked, placed or
/// opened with a show) or clicked. In the game screen Space lights it and Delete removes it
/// (unless something holds the keyboard: a dialog, the timeline, a name being typed); the Remove
/// button removes the selected one and shows its picture. "Clear site" asks first, then takes
/// every firework, fuse, spent casing and scorch mark off the site.
/// </summary>
public sealed class SiteTools : Behaviour
{
    public const string LightKey = "Space", RemoveKey = "Delete";

    public Button? removeButton;
    public Image? removeIcon;

    private Pyrotechnics? _selected;

    public static SiteTools? Instance { get; private set; }

    static SiteTools() => Singletons.Register(typeof(SiteTools), () => Instance = null);

    /// <summary>The firework last set up or clicked, while it stands.</summary>
    public Pyrotechnics? Selected => _selected != null ? _selected : null;

    protected override void OnCreate()
    {
        Instance = this;
        PyroSpawner.OnSpawnNewPyroObject += Select;
        Pyrotechnics.OnPyroInstalled += Select;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        PyroSpawner.OnSpawnNewPyroObject -= Select;
        Pyrotechnics.OnPyroInstalled -= Select;
    }

    private void Select(Pyrotechnics item)
    {
        if (item.World == World && !item.IsLayout) _selected = item;
    }

    /// <summary>The firework under the pointer, if any, else the selected one.</summary>
    public Pyrotechnics? Target
    {
        get
        {
            var pointed = Pointed();
            return pointed != null ? pointed : Selected;
        }
    }

    protected override void OnFrame()
    {
        var input = LiveWorld.Input;
        var pointed = Pointed();
        if (input.PrimaryPressed && pointed != null) _selected = pointed;
        ShowSelection();
        if (MainController.state != GameState.InGame || KeyFocus.Held || input.Typing || ModalPanel.AnyOpen) return;
        if (input.WasKeyPressed(LightKey)) Light(Target);
        if (input.WasKeyPressed(RemoveKey)) Remove(Target);
    }

    /// <summary>The Remove button: takes the selected firework off the site.</summary>
    public void RemoveSelected() => Remove(Selected);

    /// <summary>The "Clear site" button: asks, then clears.</summary>
    public void ClearSite()
    {
        var question = QuestionDialog.Instance;
        if (question == null) Clear();
        else question.Ask("Clear the launch site? Every firework, fuse, spent casing and scorch mark goes.", "Clear", Clear);
    }

    private void Clear()
    {
        var stage = ShowStage.Instance;
        if (stage != null) stage.ClearSite();
        _selected = null;
    }

    private void Light(Pyrotechnics? firework)
    {
        if (firework == null || firework.Lit) return;
        var links = FuseLinks.Instance;
        if (links != null) links.Light(firework, Time.PreciseTime);
        else firework.Lit = true;
    }

    private void Remove(Pyrotechnics? firework)
    {
        if (firework == null) return;
        if (ReferenceEquals(firework, _selected)) _selected = null;
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null && ReferenceEquals(catalogue.SpawnedPyro, firework)) catalogue.DestroySpawnedPyro();
        else Destroy(firework.SceneObject);
    }

    /// <summary>The placed firework the pointer is on (as a click would reach it), or none.</summary>
    private Pyrotechnics? Pointed()
    {
        var pointer = LiveWorld.GetSystem<PointerSystem>();
        var target = pointer != null ? pointer.Target : null;
        var item = target != null ? target.GetComponent<Pyrotechnics>() : null;
        return item != null && !item.IsLayout ? item : null;
    }

    private void ShowSelection()
    {
        var selected = Selected;
        if (removeButton != null) removeButton.Interactable = selected != null;
        if (removeIcon == null) return;
        var picture = selected != null ? selected.Sprite : null;
        removeIcon.Sprite = picture;
        // An image without a sprite is a plain white square: with no picture to show the icon goes.
        removeIcon.SceneObject.SetActive(picture != null);
    }
}
