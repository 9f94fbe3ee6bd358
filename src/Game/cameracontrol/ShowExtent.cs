using Fireworks.Engine.Scene;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// How much sky a firework's show fills, for the show camera to frame: from <see cref="Bottom"/>
/// up to <see cref="Top"/> above the ground at the firework, and <see cref="Radius"/> to every side,
/// at the show's fullest. Template data beside the firework item; a firework without one is framed
/// as a small thing on the ground.
/// </summary>
public sealed class ShowExtent : Component
{
    /// <summary>Height above the ground of the highest burst's upper edge, in metres.</summary>
    public float Top = 10f;

    /// <summary>
    /// Height of the show's lowest glowing part at its fullest, in metres: above the ground for an
    /// aerial piece (the burst hangs in the sky, and the view frames the burst, not the pad), 0 for
    /// a piece whose show stands on the ground.
    /// </summary>
    public float Bottom;

    /// <summary>Horizontal reach of the show from the firework, in metres.</summary>
    public float Radius = 5f;

    /// <summary>The show lasts at least this long after lighting, even when nothing glows for a while (a firecracker's fuse).</summary>
    public float Seconds = 3f;

    /// <summary>The firework itself rises (a spinner): the view follows its lift.</summary>
    public bool FollowsLift;

    /// <summary>Whether the show hangs in the sky, clear of the ground.</summary>
    public bool Aerial => Bottom > 0f;
}
