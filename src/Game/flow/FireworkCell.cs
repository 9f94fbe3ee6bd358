using Fireworks.Engine.Assets;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Ads;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// One cell of the firework list. Tapping it picks its firework: a native ad and the loading panel,
/// then the firework is selected, spawned and framed, and the game screen opens.
/// </summary>
[DataName("UIelement_pyrotechnics")]
public sealed class FireworkCell : Behaviour
{
    public Button? btn_select;
    public Image? _img_icon;
    public Image? _img_selected;

    /// <summary>Shows the firework's name under its picture; may be unset.</summary>
    public Text? _label;

    /// <summary>Shows the firework's shelf of the list ("aerial shell", "cake" ...) over its picture; may be unset.</summary>
    public Text? _kind;

    /// <summary>Opens the firework in the designer: "Edit" on a design of the player's, "Copy and edit" on any other; may be unset.</summary>
    public Button? _edit;
    public Text? _editLabel;

    /// <summary>The frame shown on the cell the menu's keys are on; may be unset.</summary>
    public SceneObject? _focus;

    public int Id;

    /// <summary>The cell's edit button was clicked: the designer opens the firework with this id.</summary>
    public static event Action<int>? OnEdit;

    static FireworkCell() => Singletons.Register(typeof(FireworkCell), () => OnEdit = null);

    public Image? Image_selected => _img_selected;

    public Image? Image_icon
    {
        get
        {
            if (_img_icon == null) _img_icon = GetComponent<Image>();
            return _img_icon;
        }
    }

    protected override void OnFirstFrame()
    {
        btn_select = GetComponent<Button>();
        if (btn_select != null) btn_select.OnClick.AddListener(OnClick);
        if (_edit != null) _edit.OnClick.AddListener(() => OnEdit?.Invoke(Id));
    }

    /// <summary>Says what the edit button does for this firework: edit it (the player's own design) or copy it and edit the copy.</summary>
    public void SetEditable(bool own)
    {
        if (_editLabel != null) _editLabel.Value = own ? "Edit" : "Copy and edit";
    }

    public void SetId(int id) => Id = id;

    /// <summary>Shows or hides the frame of the cell the keys are on.</summary>
    public void Focus(bool focused)
    {
        if (_focus != null) _focus.SetActive(focused);
    }

    public void SetLabel(string name)
    {
        if (_label != null) _label.Value = name;
    }

    public void SetKind(string kind)
    {
        if (_kind != null) _kind.Value = kind;
    }

    public void SetSprite(Sprite? sprite)
    {
        var icon = Image_icon;
        if (icon != null) icon.Sprite = sprite;
    }

    public void Select(bool select)
    {
        if (_img_selected != null) _img_selected.SceneObject.SetActive(select);
        if (select && PyrotechnicsController.Instance != null)
            PyrotechnicsController.Instance.SelectAndSpawnPref(Id);
    }

    public void OnClick()
    {
        Log.Write("选择烟花");
        var ads = AdEmpty.Instance;
        if (ads != null)
        {
            ads.ADShowNative(true);
            ads.ShowLoading(ads.Loading1);
        }
        if (PyrotechnicsController.Instance != null) PyrotechnicsController.Instance.SelectAndSpawnPref(Id);
        if (UIController.Instance != null) UIController.Instance.ToGame();
    }
}
