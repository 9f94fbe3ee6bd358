using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>A control the player can use; a non-interactable one gets no pointer callbacks.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
}
