using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Fireworks.Engine.Time;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designs;

/// <summary>What playing a design showed: how much sky it fills, its icon, and whether its show came to an end.</summary>
public sealed record ProbeResult(DesignExtent Extent, byte[] Icon, bool Ended, float Seconds);

/// <summary>
/// Plays a firework of the designer alone in a world of its own, headless and seeded, from lighting
/// to the last glowing spark, ten looks a second from its first break on (what climbs to it is not
/// the show): the band of the middle 94 % of its glowing particles, while a good part of it glows,
/// is the sky the show fills, as the built-ins' extents were measured; where the most of it glows
/// the game's particle renderer draws its icon (<see cref="DesignIcon"/>). The same firework always
/// gives the same figures and the same picture. A few steps at a time (<see cref="Advance"/>), the
/// game plays it over several frames and goes on meanwhile.
/// </summary>
public sealed class DesignProbe
{
    private const ulong Seed = 11;
    private const float Frame = FixedStepClock.StepSeconds;
    /// <summary>Nothing the designer makes plays longer; a show still going then has not ended.</summary>
    private const float LongestShow = 150f;
    /// <summary>Seconds without a glowing spark after which the show is over.</summary>
    private const float Quiet = 1.2f;

    private readonly World _world = new(Seed);
    private readonly Pyrotechnics _item;
    private readonly ParticleSystem _particles;
    private readonly DesignIcon _icon;
    private readonly bool _standsOnGround, _breaks;
    private readonly List<Vector3> _glowing = new();
    private readonly List<(Band Band, int Lit)> _looks = new();
    private int _brightest, _steps;
    private float _seconds, _lastGlow;

    /// <param name="standsOnGround">The show is framed with the ground it stands on (a cake's, a fountain's).</param>
    /// <param name="breaks">The firework breaks (not a fountain): what comes before the first break does not count.</param>
    public DesignProbe(Pyrotechnics template, bool standsOnGround, bool breaks, WorkerPool workers)
    {
        _standsOnGround = standsOnGround;
        _breaks = breaks;
        _icon = new DesignIcon(workers);
        _item = _world.Instantiate(template, new Vector3(0f, template.Height, 0f), Quaternion.Identity);
        _world.Step(Frame);
        _item.Lit = true;
        _particles = _world.GetOrAddSystem<ParticleSystem>();
    }

    /// <summary>What it showed, once <see cref="Done"/>.</summary>
    public ProbeResult? Result { get; private set; }

    public bool Done => Result is not null;

    public static ProbeResult Play(Pyrotechnics template, bool standsOnGround, bool breaks, WorkerPool workers)
    {
        var probe = new DesignProbe(template, standsOnGround, breaks, workers);
        while (!probe.Advance(600)) { }
        return probe.Result!;
    }

    /// <summary>Plays up to <paramref name="steps"/> more steps; true once the show is over (or has played its longest).</summary>
    public bool Advance(int steps)
    {
        for (int i = 0; i < steps && Result is null; i++)
            if (!Step()) Finish();
        return Result is not null;
    }

    private bool Step()
    {
        if (_seconds >= LongestShow) return false;
        _world.Step(Frame);
        _seconds += Frame;
        int lit = _particles.LiveAdditive;
        if (lit > 0) _lastGlow = _seconds;
        else if (_seconds > 1f && _seconds - _lastGlow > Quiet) return false;
        // What rises before the first break (a rocket's flame, a shell's comet) is not the show.
        bool showing = double.IsNaN(_item.BrokeAt) ? !_breaks : _world.Time.PreciseTime >= _item.BrokeAt;
        if (++_steps % 6 != 0 || lit == 0 || !showing) return true;
        _glowing.Clear();
        CollectGlowing(_particles, _glowing);
        var band = Band.Of(_glowing);
        _looks.Add((band, lit));
        // The icon catches the show when the most of it glows.
        if (lit > _brightest)
        {
            _brightest = lit;
            _icon.Draw(_particles, band.Centre, band.Size);
        }
        return true;
    }

    private void Finish() =>
        Result = new ProbeResult(Extent(_looks, _brightest, _standsOnGround, _lastGlow), _icon.Png(), _seconds < LongestShow, _seconds);

    /// <summary>Where each live glowing (additive) particle is now, in world space.</summary>
    private static void CollectGlowing(ParticleSystem particles, List<Vector3> into)
    {
        foreach (var drawn in particles.Drawn)
        {
            if (drawn.Settings.Blend != ParticleBlendMode.Additive) continue;
            var x = drawn.X;
            var y = drawn.Y;
            var z = drawn.Z;
            for (int i = 0; i < drawn.Count; i++)
            {
                var p = new Vector3(x[i], y[i], z[i]);
                into.Add(drawn.LocalSpace ? Vector3.Transform(p, drawn.ToWorld) : p);
            }
        }
    }

    /// <summary>The sky the show fills while a good part of it glows (a quarter of its brightest or more): the highest and lowest its band reaches then, and its widest.</summary>
    private static DesignExtent Extent(List<(Band Band, int Lit)> looks, int brightest, bool standsOnGround, float lastGlow)
    {
        var full = looks.Where(l => l.Lit * 4 >= brightest).Select(l => l.Band).ToList();
        if (full.Count == 0) return DesignExtent.Unmeasured;
        float top = full.Max(b => b.Top), bottom = full.Min(b => b.Bottom), reach = full.Max(b => b.Reach(Vector3.Zero));
        return new DesignExtent(Round(top), standsOnGround ? 0f : Round(MathF.Max(0f, bottom)), Round(MathF.Max(1f, reach)), MathF.Ceiling(MathF.Max(3f, lastGlow) * 2f) / 2f);
    }

    private static float Round(float metres) => MathF.Round(metres * 10f) / 10f;

    /// <summary>The middle 94 % of the glowing particles: heights, sideways spread and where it stands.</summary>
    private readonly record struct Band(float Bottom, float Top, float Left, float Right, float Near, float Far)
    {
        public float Height => Top - Bottom;
        public float Width => MathF.Max(Right - Left, Far - Near);
        public Vector3 Centre => new((Left + Right) / 2f, (Bottom + Top) / 2f, (Near + Far) / 2f);
        public float Size => MathF.Max(Top - Bottom, Right - Left);

        /// <summary>How far the band reaches to the sides from <paramref name="at"/>, the firework.</summary>
        public float Reach(Vector3 at) => MathF.Max(MathF.Max(MathF.Abs(Left - at.X), MathF.Abs(Right - at.X)), MathF.Max(MathF.Abs(Near - at.Z), MathF.Abs(Far - at.Z)));

        public static Band Of(List<Vector3> points)
        {
            var (bottom, top) = Middle(points.Select(p => p.Y));
            var (left, right) = Middle(points.Select(p => p.X));
            var (near, far) = Middle(points.Select(p => p.Z));
            return new Band(bottom, top, left, right, near, far);
        }

        private static (float Low, float High) Middle(IEnumerable<float> values)
        {
            var sorted = values.Order().ToArray();
            return (sorted[(int)(sorted.Length * 0.03f)], sorted[(int)((sorted.Length - 1) * 0.97f)]);
        }
    }
}
