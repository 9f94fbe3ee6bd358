using Fireworks.Engine.Scene;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// How much sky a firework's show fills, for the show camera to frame when it is lit: from the
/// ground at the firework up to <see cref="Top"/>, and <see cref="Radius"/> to every side. Template
/// data beside the firework item; a firework without one is not framed.
/// </summary>
public sealed class ShowExtent : Component
{
    /// <summary>Height above the ground of the highest burst's upper edge, in metres.</summary>
    public float Top = 10f;

    /// <summary>Horizontal reach of the show from the firework, in metres.</summary>
    public float Radius = 5f;

    /// <summary>The show lasts at least this long after lighting, even when nothing glows for a while (a firecracker's fuse).</summary>
    public float Seconds = 3f;

    /// <summary>The firework itself rises (a spinner): the view follows its lift.</summary>
    public bool FollowsLift;
}
