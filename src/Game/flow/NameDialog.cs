using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// Asks for a name ("Save the show as", "Rename the show"): a title, a <see cref="TextField"/>
/// typed in at once with the name suggested marked (typing replaces it), and OK and Cancel buttons. On a dialog root that also
/// carries a <see cref="ModalPanel"/>. Enter or OK gives the name, trimmed (not while it is
/// blank); Escape or Cancel drops it.
/// </summary>
public sealed class NameDialog : Behaviour
{
    public Text? title;
    public TextField? field;
    public Button? ok;
    public Text? okLabel;
    public Button? cancel;

    private Action<string>? _onName;

    public static NameDialog? Instance { get; private set; }

    static NameDialog() => Singletons.Register(typeof(NameDialog), () => Instance = null);

    public bool Asking => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Instance = this;
        if (ok != null) ok.OnClick.AddListener(Give);
        if (cancel != null) cancel.OnClick.AddListener(Close);
        if (field != null)
        {
            field.OnSubmit += _ => Give();
            field.OnCancel += Close;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Asks for a name under <paramref name="heading"/>, starting from <paramref name="suggested"/>; <paramref name="onName"/> gets the one given.</summary>
    public void Ask(string heading, string suggested, string okWord, Action<string> onName)
    {
        if (title != null) title.Value = heading;
        if (okLabel != null) okLabel.Value = okWord;
        _onName = onName;
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        if (field != null)
        {
            field.Value = suggested;
            field.SelectAll();
        }
    }

    protected override void OnFrame()
    {
        if (ok != null) ok.Interactable = field == null || field.Value.Trim().Length > 0;
    }

    private void Give()
    {
        string name = field != null ? field.Value.Trim() : "";
        if (name.Length == 0)
        {
            // Blank: typing goes on.
            if (field != null) field.Focus();
            return;
        }
        var take = _onName;
        Close();
        take?.Invoke(name);
    }

    private void Close()
    {
        _onName = null;
        SceneObject.SetActive(false);
    }
}
