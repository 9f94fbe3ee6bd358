using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Designer;

/// <summary>A button of the designer that is on or off (tails, glitter ...) or shows a colour (a star colour to click round).</summary>
public sealed class ChoiceButton : Behaviour
{
    public Button? button;
    public Image? face;
    public Text? label;

    private static readonly Color Lit = new(0.85f, 0.62f, 0.2f, 0.95f), Dark = new(0.13f, 0.16f, 0.3f, 0.88f);
    private static readonly Color Ink = new(0.95f, 0.93f, 0.88f), Dim = new(0.5f, 0.5f, 0.56f);

    public void OnClick(Action click)
    {
        if (button != null) button.OnClick.AddListener(() => click());
    }

    /// <summary>A switch: lit gold, in dark letters, when on; off and dim where it does not apply.</summary>
    public void ShowSwitch(string text, bool on, bool applies)
    {
        bool lit = on && applies;
        Show(text, lit ? Lit : Dark, lit ? Dark with { A = 1f } : applies ? Ink : Dim, applies);
    }

    /// <summary>A colour: the button in that colour with its name on it, or an empty slot.</summary>
    public void ShowColour(string text, Color? colour, bool applies)
    {
        var fill = colour ?? Dark;
        // Dark ink on light colours, light ink on dark ones.
        bool light = colour is { } c && 0.3f * c.R + 0.55f * c.G + 0.15f * c.B > 0.55f;
        Show(text, fill, !applies ? Dim : light ? new Color(0.05f, 0.05f, 0.1f) : Ink, applies);
    }

    private void Show(string text, Color fill, Color ink, bool applies)
    {
        if (face != null) face.Color = fill;
        if (label != null)
        {
            label.Value = text;
            label.Color = ink;
        }
        if (button != null) button.Interactable = applies;
    }
}
