using System.Numerics;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Shows;

/// <summary>A firework of a show: its catalogue id and where it stands (rotation as Euler angles in degrees).</summary>
public sealed record ShowFirework(int Id, Vector3 Position, Vector3 Rotation);

/// <summary>A fuse from one firework of the show to another (indices into the show's fireworks); no burn time means by length.</summary>
public sealed record ShowLink(int From, int To, float? BurnSeconds);

/// <summary>Where the camera looks from, and in which mode.</summary>
public sealed record ShowView(CameraMode Mode, Vector3 Position, Vector3 Rotation);

/// <summary>A timeline entry: light this firework (an index) this many seconds after the show opens.</summary>
public sealed record ShowCue(float At, int Firework);

/// <summary>
/// A show as a file holds it: the fireworks set up on the launch field, the fuses between them,
/// the venue and the seat the audience watches from, the camera view, day or night, and a
/// timeline that lights fireworks by itself, and its music. Version 2 added the venue, the seat
/// and the music; a version 1 file opens at the first venue's first seat, without music.
/// </summary>
public sealed class Show
{
    public const string Format = "fireworks-show";
    /// <summary>The version this game writes; it reads every version up to it.</summary>
    public const int Version = 2;

    public List<ShowFirework> Fireworks { get; } = new();
    public List<ShowLink> Links { get; } = new();
    public ShowView? Camera { get; set; }

    /// <summary>The venue's scene, as an asset path ("@scenes/venues/lake_park"); none: the venue the game shows.</summary>
    public string? Venue { get; set; }

    /// <summary>The seat's title in that venue; none: the venue's first seat.</summary>
    public string? Seat { get; set; }
    public bool Night { get; set; }
    public List<ShowCue> Timeline { get; } = new();

    /// <summary>The music the show plays to: a file's full path (a show file holds it relative to its own folder); none for a show without music.</summary>
    public string? Music { get; set; }
}
