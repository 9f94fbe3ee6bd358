namespace Fireworks.Engine.UI;

/// <summary>
/// A clickable control: a click (pointer down and up on it) runs every listener of
/// <see cref="OnClick"/>, unless the button is not interactable.
/// </summary>
public sealed class Button : Selectable
{
    public ClickEvent OnClick = new();
}
