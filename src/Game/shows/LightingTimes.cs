namespace Fireworks.Game.Shows;

/// <summary>
/// When each firework of a show is lit: at its earliest cue, or when the first fuse to reach it has
/// burned (a fuse without a burn time counts as burning at once), whichever comes first; none for a
/// firework that nothing lights.
/// </summary>
public static class LightingTimes
{
    public static double?[] Of(Show show) => Of(show.Fireworks.Count, show.Timeline.Select(c => (c.Firework, (double)c.At)), show.Links);

    public static double?[] Of(int count, IEnumerable<(int firework, double at)> cues, IEnumerable<ShowLink> links)
    {
        var lit = new double?[count];
        var next = new PriorityQueue<int, double>();
        foreach (var (firework, at) in cues)
        {
            if (firework < 0 || firework >= count || (lit[firework] is { } known && known <= at)) continue;
            lit[firework] = at;
            next.Enqueue(firework, at);
        }
        var from = links.Where(l => l.From >= 0 && l.From < count && l.To >= 0 && l.To < count).ToLookup(l => l.From);
        while (next.TryDequeue(out int firework, out double at))
        {
            if (at > lit[firework]) continue;
            foreach (var link in from[firework])
            {
                double arrives = at + (link.BurnSeconds ?? 0f);
                if (lit[link.To] is { } known && known <= arrives) continue;
                lit[link.To] = arrives;
                next.Enqueue(link.To, arrives);
            }
        }
        return lit;
    }
}
