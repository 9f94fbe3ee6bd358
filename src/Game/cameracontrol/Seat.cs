using Fireworks.Engine.Scene;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// A place in the audience, as venue data: the object's position is the eye (standing or sitting
/// height, at a safe distance from the launch site), and from there the view looks at the launch
/// site and the sky its show fills. The camera sits at a venue's first seat until the player picks another.
/// </summary>
public sealed class Seat : Component
{
    /// <summary>The name the seat button shows and a show file keeps.</summary>
    public string Title = "Seat";
}
