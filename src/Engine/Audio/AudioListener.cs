using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Where the player hears from, on the main camera's object. Every sound is heard at the camera,
/// after its travel time from there, except near sounds (<see cref="AudioSource.Near"/>: a fuse's
/// hiss, a sparkler's fizz): those are heard at <see cref="Focus"/>, the spot the player's view is
/// on, as by someone standing where they look. So when the view pulls back to frame a show the fuse
/// that lit it is not lost, while the bang still comes after its flash by the camera's distance.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>The spot the view is on, in the world, set by whatever steers the view; none hears near sounds at the camera too.</summary>
    public Vector3? Focus { get; set; }
}
