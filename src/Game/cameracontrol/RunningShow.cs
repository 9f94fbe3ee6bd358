using System.Numerics;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// A lit firework whose show the view follows: how long it has run, how high a rising one has
/// gone, whether its glow has reached the sky it fills (an aerial piece climbs there first; a
/// ground piece is there from its lighting), and how long nothing has glowed there since.
/// </summary>
internal sealed class RunningShow(Pyrotechnics item, ShowExtent? extent)
{
    public readonly Pyrotechnics Item = item;
    public readonly ShowExtent? Extent = extent;

    /// <summary>Seconds since it was lit.</summary>
    public float Shown;

    /// <summary>The highest a firework that follows its lift rose, plus its reach.</summary>
    public float LiftTop;

    /// <summary>Something of it has glowed in its own part of the sky (see <see cref="Region"/>).</summary>
    public bool Arrived = extent == null || !extent.Aerial;

    /// <summary>Seconds since a glowing particle was last seen in its own part of the sky.</summary>
    public float Dark;

    /// <summary>
    /// The show has run its time and its sky has been dark for <paramref name="quietSeconds"/>; one
    /// whose glow never reached its sky (a dud) is over after twice its time.
    /// </summary>
    public bool Over(float quietSeconds)
    {
        float seconds = Extent != null ? Extent.Seconds : 0f;
        return Shown >= seconds && Dark >= quietSeconds && (Arrived || Shown >= 2f * seconds);
    }

    /// <summary>The part of the sky the show fills at its fullest.</summary>
    public SkyRegion Region
    {
        get
        {
            var p = Item.Transform.Position;
            var pad = new Vector3(p.X, 0f, p.Z);
            if (Extent == null) return new SkyRegion(pad, 0f, 2f, 1.5f);
            return new SkyRegion(pad, Extent.Bottom, MathF.Max(Extent.Top, LiftTop), Extent.Radius);
        }
    }
}
