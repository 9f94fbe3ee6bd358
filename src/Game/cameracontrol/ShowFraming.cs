using System.Numerics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Game.CameraControl;

/// <summary>A part of the sky to frame: from <see cref="Bottom"/> to <see cref="Top"/> metres above the ground, <see cref="Radius"/> to every side of <see cref="Centre"/>.</summary>
internal readonly record struct SkyRegion(Vector3 Centre, float Bottom, float Top, float Radius)
{
    /// <summary>The smallest region that holds both.</summary>
    public SkyRegion Union(SkyRegion other)
    {
        var a = new Vector2(Centre.X, Centre.Z);
        var b = new Vector2(other.Centre.X, other.Centre.Z);
        float apart = Vector2.Distance(a, b);
        if (apart + other.Radius <= Radius) return this with { Bottom = MathF.Min(Bottom, other.Bottom), Top = MathF.Max(Top, other.Top) };
        if (apart + Radius <= other.Radius) return other with { Bottom = MathF.Min(Bottom, other.Bottom), Top = MathF.Max(Top, other.Top) };
        float radius = 0.5f * (apart + Radius + other.Radius);
        var centre = a + (b - a) * ((radius - Radius) / apart);
        return new SkyRegion(new Vector3(centre.X, 0f, centre.Y), MathF.Min(Bottom, other.Bottom), MathF.Max(Top, other.Top), radius);
    }
}

/// <summary>A framed view: where the eye is, where it looks and how wide its lens is.</summary>
internal readonly record struct FramedView(Vector3 Position, Quaternion Rotation, float FieldOfView);

/// <summary>
/// How the audience frames a part of the sky from where it stands, as someone filming from a seat
/// would: the eye keeps its height and its direction from the region, and the lens narrows until
/// the region fills <c>fill</c> of the picture's height (or of its width, for a wide one). When
/// even the tightest lens leaves it too small (a fountain seen from the far shore) the eye steps
/// closer; it never steps back behind the seat, where the audience and its trees stand.
/// </summary>
internal static class ShowFraming
{
    /// <summary>How far below the region's middle the view looks, as a share of the lens: room for falling stars.</summary>
    private const float Droop = 0.05f;

    /// <summary>Nearer than this to a region's edge the eye never goes, metres.</summary>
    private const float Clearance = 3f;

    /// <param name="eye">Where the audience stands (the seat, turned and zoomed by the player).</param>
    /// <param name="widest">The widest lens, the camera's own field of view, degrees (vertical).</param>
    /// <param name="tightest">The tightest lens, degrees.</param>
    /// <param name="aspect">Width over height assumed for the picture (the narrowest window).</param>
    /// <param name="keepTop">Of a span too tall for the widest lens, keep the top in the picture (a show under way: its highest bursts) rather than the foot (a firework waiting on its pad).</param>
    public static FramedView Frame(SkyRegion region, Vector3 eye, float widest, float tightest, float aspect, float fill, bool keepTop = false)
    {
        var pad = new Vector3(region.Centre.X, 0f, region.Centre.Z);
        var away = new Vector3(eye.X - pad.X, 0f, eye.Z - pad.Z);
        float distance = away.Length();
        var direction = distance > 1e-3f ? away / distance : -Vector3.UnitZ;
        float height = MathF.Max(eye.Y, 1.5f);
        float nearest = region.Radius + Clearance;
        distance = MathF.Max(distance, nearest);

        float lens = Lens(region, height, distance, aspect, fill);
        if (lens < tightest)
        {
            distance = DistanceForLens(region, height, aspect, fill, tightest, nearest, distance);
            lens = MathF.Max(tightest, Lens(region, height, distance, aspect, fill));
        }

        // Look at the middle of the region's span as seen from here; a span too tall for the
        // widest lens gives up one end of it.
        float low = MathF.Atan2(region.Bottom - height, distance), high = MathF.Atan2(region.Top - height, distance);
        // A little below the middle: a break's stars droop and fall, its top does not grow.
        float pitch = 0.5f * (low + high) - Droop * lens * Euler.Deg2Rad;
        // A region wide for its distance (shells breaking together, one further off than another)
        // reaches higher on its near side and lower on its far side than that lens takes in: the
        // lens widens to the whole of it and looks at its middle.
        var (lowest, highest) = Reach(region, height, distance);
        if ((highest - lowest) / Euler.Deg2Rad > lens)
        {
            lens = (highest - lowest) / Euler.Deg2Rad;
            pitch = 0.5f * (lowest + highest) - Droop * lens * Euler.Deg2Rad;
        }
        if (lens > widest)
        {
            lens = widest;
            float half = 0.5f * fill * widest * Euler.Deg2Rad;
            pitch = keepTop ? high - half : low + half;
        }
        pitch /= Euler.Deg2Rad;
        float yaw = Euler.FromQuaternion(Euler.LookRotation(-direction)).Y;
        var position = new Vector3(pad.X, height, pad.Z) + direction * distance;
        return new FramedView(position, Euler.ToQuaternion(-pitch, yaw, 0f), lens);
    }

    /// <summary>
    /// The vertical field of view, degrees, in which the region fills <paramref name="fill"/> of the
    /// picture, seen from <paramref name="distance"/>. The region's near side is taken as its whole
    /// span, so a round burst never outgrows the share.
    /// </summary>
    public static float Lens(SkyRegion region, float height, float distance, float aspect, float fill)
    {
        float near = NearSide(region, distance);
        float tall = MathF.Atan2(region.Top - height, near) - MathF.Atan2(region.Bottom - height, near);
        float wide = 2f * MathF.Atan(region.Radius / near);
        // The vertical lens whose picture is as wide as the region needs.
        float wideAsTall = 2f * MathF.Atan(MathF.Tan(0.5f * MathF.Min(wide / fill, 3f)) / aspect);
        return MathF.Max(tall / fill, wideAsTall) / Euler.Deg2Rad;
    }

    /// <summary>How far the region's near side stands from an eye <paramref name="distance"/> from its middle.</summary>
    private static float NearSide(SkyRegion region, float distance) => MathF.Max(distance - region.Radius, 0.5f * distance);

    /// <summary>The lowest and highest the region reaches in the view, radians above the level: each end where it stands out most, on its near side or its far side.</summary>
    private static (float Lowest, float Highest) Reach(SkyRegion region, float height, float distance)
    {
        float near = NearSide(region, distance), far = distance + region.Radius;
        float lowest = MathF.Atan2(region.Bottom - height, region.Bottom > height ? far : near);
        float highest = MathF.Atan2(region.Top - height, region.Top > height ? near : far);
        return (lowest, highest);
    }

    /// <summary>The distance between <paramref name="near"/> and <paramref name="far"/> at which the region needs exactly <paramref name="lens"/>.</summary>
    private static float DistanceForLens(SkyRegion region, float height, float aspect, float fill, float lens, float near, float far)
    {
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (near + far);
            if (Lens(region, height, mid, aspect, fill) > lens) near = mid;
            else far = mid;
        }
        return far;
    }
}
