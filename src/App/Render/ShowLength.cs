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
        int n = show.Fireworks.Count;
        var lit = Enumerable.Repeat(double.PositiveInfinity, n).ToArray();
        var next = new PriorityQueue<int, double>();
        foreach (var cue in show.Timeline)
        {
            if (cue.Firework < 0 || cue.Firework >= n || cue.At >= lit[cue.Firework]) continue;
            lit[cue.Firework] = cue.At;
            next.Enqueue(cue.Firework, cue.At);
        }
        var from = show.Links.Where(l => l.From >= 0 && l.From < n && l.To >= 0 && l.To < n).ToLookup(l => l.From);
        while (next.TryDequeue(out int firework, out double at))
        {
            if (at > lit[firework]) continue;
            foreach (var link in from[firework])
            {
                double arrives = at + (link.BurnSeconds ?? 0f);
                if (arrives >= lit[link.To]) continue;
                lit[link.To] = arrives;
                next.Enqueue(link.To, arrives);
            }
        }
        var last = lit.Where(double.IsFinite).DefaultIfEmpty(double.NaN).Max();
        return double.IsNaN(last) ? null : last + AfterLighting + ShowEnd.QuietSeconds;
    }
}
