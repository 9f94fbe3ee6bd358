using System.Numerics;
using Fireworks.Engine.Particles;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// Which running shows glow in their own part of the sky. Sparks do not say which firework they
/// came from, so they are told apart by where they are: a few glowing particles of each pool, taken
/// evenly through it and bright enough to be seen, are looked up in the shows' regions. A region reaches a little beyond its
/// show's sides and top (stars drift) but not below an aerial burst's foot (its lowest at its
/// fullest), so a cake firing under a shell neither keeps the shell's show going nor counts as the
/// shell arriving, and a burst whose last stars have sunk below its foot is over.
/// </summary>
internal static class ShowGlow
{
    /// <summary>Particles looked at in each pool: a burst's stars come a pool each, so a few tell where it is.</summary>
    private const int SamplesPerPool = 24;

    /// <summary>Below this brightness a spark is all but out (a trail's last ember) and does not count.</summary>
    private const float Faint = 0.15f;

    /// <summary>Metres beyond a region's side and top that still count as the show's.</summary>
    private const float Margin = 6f;

    /// <summary>Sets <see cref="RunningShow.Dark"/> to 0 and <see cref="RunningShow.Arrived"/> for each show with a glowing particle in its region now.</summary>
    public static void Look(ParticleSystem particles, List<RunningShow> shows)
    {
        if (shows.Count == 0) return;
        Span<SkyRegion> regions = shows.Count <= 32 ? stackalloc SkyRegion[shows.Count] : new SkyRegion[shows.Count];
        for (int i = 0; i < shows.Count; i++) regions[i] = shows[i].Region;
        foreach (var pool in particles.Drawn)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Additive || pool.Count == 0) continue;
            var x = pool.X;
            var y = pool.Y;
            var z = pool.Z;
            int step = Math.Max(1, pool.Count / SamplesPerPool);
            for (int k = step / 2; k < pool.Count; k += step)
            {
                if (Brightness(pool, k) < Faint) continue;
                var p = new Vector3(x[k], y[k], z[k]);
                if (pool.LocalSpace) p = Vector3.Transform(p, pool.ToWorld);
                for (int i = 0; i < regions.Length; i++)
                {
                    if (!Holds(regions[i], p)) continue;
                    shows[i].Dark = 0f;
                    shows[i].Arrived = true;
                }
            }
        }
    }

    /// <summary>How bright particle <paramref name="k"/> of <paramref name="pool"/> is now: its colour and opacity over its life, by its brightest channel.</summary>
    private static float Brightness(DrawnParticles pool, int k)
    {
        float life = pool.Life[k];
        int at = life > 0f ? Math.Clamp((int)(pool.Age[k] / life * DrawnParticles.LastLifeStep), 0, DrawnParticles.LastLifeStep) : DrawnParticles.LastLifeStep;
        var over = pool.ColorOverLife[at];
        float rgb = MathF.Max(pool.Red[k] * over.X, MathF.Max(pool.Green[k] * over.Y, pool.Blue[k] * over.Z));
        return rgb * pool.Alpha[k] * over.W;
    }

    private static bool Holds(SkyRegion region, Vector3 p)
    {
        if (p.Y < region.Bottom || p.Y > region.Top + Margin) return false;
        float dx = p.X - region.Centre.X, dz = p.Z - region.Centre.Z, reach = region.Radius + Margin;
        return dx * dx + dz * dz <= reach * reach;
    }
}
