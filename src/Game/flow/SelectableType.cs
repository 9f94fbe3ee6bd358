namespace Fireworks.Game.Flow;

/// <summary>The kind of control a pointer relay sits on.</summary>
public enum SelectableType
{
    Button = 1,
    Toggle = 2,
    Image = 3,
    Text = 4,
}
