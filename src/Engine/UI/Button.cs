namespace Fireworks.Engine.UI;

/// <summary>A clickable control; every listener of <see cref="OnClick"/> runs on a click.</summary>
public sealed class Button : Selectable
{
    public ClickEvent OnClick = new();
}
