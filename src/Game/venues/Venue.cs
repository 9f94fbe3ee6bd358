using Fireworks.Engine.Scene;

namespace Fireworks.Game.Venues;

/// <summary>
/// The root of a venue's scene file: the ground, sky, water, scenery and seats of one place to
/// watch fireworks from, laid around the launch site (the world origin). Its children with a
/// <see cref="CameraControl.Seat"/> are where the audience stands.
/// </summary>
public sealed class Venue : Component
{
    /// <summary>The name the menu's venue button shows.</summary>
    public string Title = "Venue";
}
