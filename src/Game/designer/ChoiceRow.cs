using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Designer;

/// <summary>
/// One row of the designer: the choice's name, its value, and arrows that step through the values
/// (or round them). A row that does not apply to the piece shows its value dim and no arrows.
/// </summary>
public sealed class ChoiceRow : Behaviour
{
    public Text? label;
    public Text? value;
    public Button? previous;
    public Button? next;

    private static readonly Color On = new(0.95f, 0.93f, 0.88f), Off = new(0.5f, 0.5f, 0.56f);

    /// <summary>Calls <paramref name="step"/> with -1 or +1 when an arrow is clicked.</summary>
    public void OnStep(Action<int> step)
    {
        if (previous != null) previous.OnClick.AddListener(() => step(-1));
        if (next != null) next.OnClick.AddListener(() => step(1));
    }

    public void Show(string text, bool applies)
    {
        if (value != null)
        {
            value.Value = text;
            value.Color = applies ? On : Off;
        }
        if (label != null) label.Color = applies ? On : Off;
        if (previous != null) previous.SceneObject.SetActive(applies);
        if (next != null) next.SceneObject.SetActive(applies);
    }
}
