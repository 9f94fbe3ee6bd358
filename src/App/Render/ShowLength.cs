using Fireworks.Game.Shows;

namespace Fireworks.App.Render;

/// <summary>
/// About how long a show plays, for a render's time left when no length is given: each firework
/// is lit at its cue or when the first fuse to it has burned (the earliest), and then its own fuse
/// and show take about <see cref="AfterLighting"/> seconds, after which the sky must stay quiet
/// for <see cref="ShowEnd.QuietSeconds"/>. None for a show that lights nothing by itself.
/// </summary>
public static class ShowLength
{
    /// <summary>A firework's own fuse and show, and the smoke that hangs on after it, roughly (the demo's rockets take about this).</summary>
    public const double AfterLighting = 20.0;

    public static double? Estimate(Show show)
    {
        var last = LightingTimes.Of(show).Where(t => t.HasValue).Select(t => t!.Value).DefaultIfEmpty(double.NaN).Max();
        return double.IsNaN(last) ? null : last + AfterLighting + ShowEnd.QuietSeconds;
    }
}
