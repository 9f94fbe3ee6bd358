using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// The yes-or-no question of the screens ("Delete the show Finale?"): on a dialog root that also
/// carries a <see cref="ModalPanel"/>, so while it asks nothing behind it takes input; Escape or
/// the no button answers no, Enter or the yes button yes. Only the answer yes does anything.
/// </summary>
public sealed class QuestionDialog : Behaviour
{
    public Text? question;
    public Button? yes;
    public Text? yesLabel;
    public Button? no;

    private Action? _onYes;

    public static QuestionDialog? Instance { get; private set; }

    static QuestionDialog() => Singletons.Register(typeof(QuestionDialog), () => Instance = null);

    /// <summary>Asked now, shown until answered.</summary>
    public bool Asking => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Instance = this;
        if (yes != null) yes.OnClick.AddListener(Yes);
        if (no != null) no.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Asks <paramref name="text"/>, with <paramref name="yesWord"/> on the yes button ("Delete", "Replace"); <paramref name="onYes"/> runs on yes.</summary>
    public void Ask(string text, string yesWord, Action onYes)
    {
        if (question != null) question.Value = text;
        if (yesLabel != null) yesLabel.Value = yesWord;
        _onYes = onYes;
        // Shown again, it comes on top of the dialog it asks about, for the keys as for the eye.
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
    }

    private void Yes()
    {
        var answer = _onYes;
        Close();
        answer?.Invoke();
    }

    private void Close()
    {
        _onYes = null;
        SceneObject.SetActive(false);
    }
}
