using Fireworks.Engine.Audio.Analysis;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Timeline;

/// <summary>A firework a fill may cue: its lane, its time from lighting to first break, and how much sky its show fills (any measure that ranks fireworks by size).</summary>
public readonly record struct FillPiece(int Firework, float Rise, float Size);

/// <summary>
/// "Fill to music": a first show laid over a track from the fireworks placed, each lit once so that
/// its first break lands on a beat. The biggest quarter of them (at least one) make the finale, in
/// the loudest stretch of the track's last quarter: they break on its last beats and the half beats
/// between, growing to the biggest on the last, and what finds no beat of its own there goes up with
/// it. The rest share out the time before it, one to each of as many equal stretches, on the
/// stretch's strongest beat (loud and hard-hit); then the smaller a piece, the quieter the beat it
/// gets. A seed varies the choice among near-equal beats and sizes, and the same seed lays the same
/// show. A track without beats is filled on half seconds.
/// </summary>
public static class ShowFill
{
    /// <summary>Beats of the stretch the finale is sought in.</summary>
    private const int FinaleBeats = 8;

    /// <summary>Share of a beat's weight given by the track's loudness around it; the rest by how hard the beat hits.</summary>
    private const float LoudnessShare = 0.6f;

    public static List<TimelineCue> Lay(TrackAnalysis music, IReadOnlyList<FillPiece> pieces, ulong seed)
    {
        var cues = new List<TimelineCue>();
        if (pieces.Count == 0 || music.Seconds <= 0) return cues;
        var random = new GameRandom(seed);
        var (beats, weight, loud) = Beats(music);
        if (beats.Length == 0) return cues;

        var bySize = pieces.OrderBy(p => p.Size * MathF.Exp(0.3f * (random.Value() - 0.5f))).ThenBy(p => p.Firework).ToList();
        int finaleCount = pieces.Count >= 4 ? (int)MathF.Round(pieces.Count / 4f) : 1;
        var finale = bySize.Skip(pieces.Count - finaleCount).ToList();
        var body = bySize.Take(pieces.Count - finaleCount).ToList();

        int end = FinaleEnd(loud, beats.Length);
        int start = Math.Max(0, end - FinaleBeats + 1);
        Finale(beats, start, end, finale, cues);
        // The body ends a beat before the finale starts, so the finale stands out.
        Body(beats, weight, Math.Max(0, start - 1), body, random, cues);
        return cues.OrderBy(c => c.At).ThenBy(c => c.Firework).ToList();
    }

    /// <summary>The times pieces may break at, each one's weight (loudness and hit) and its loudness alone, both 0 to 1.</summary>
    private static (double[] beats, float[] weight, float[] loud) Beats(TrackAnalysis music)
    {
        bool tracked = music.Beats.Length >= 2;
        var beats = tracked ? music.Beats : Enumerable.Range(1, Math.Max(0, (int)(music.Seconds * 2) - 1)).Select(i => i * 0.5).ToArray();
        var loud = new float[beats.Length];
        for (int b = 0; b < beats.Length; b++)
        {
            double half = 0.5 * (b + 1 < beats.Length ? beats[b + 1] - beats[b] : b > 0 ? beats[b] - beats[b - 1] : 0.5);
            int from = music.FrameAt(beats[b] - half), to = Math.Max(from + 1, music.FrameAt(beats[b] + half));
            float sum = 0f;
            for (int f = from; f < to && f < music.Loudness.Length; f++) sum += music.Loudness[f];
            loud[b] = sum / (to - from);
        }
        float top = loud.DefaultIfEmpty(0f).Max();
        if (top > 0f) for (int b = 0; b < loud.Length; b++) loud[b] /= top;
        var weight = new float[beats.Length];
        for (int b = 0; b < beats.Length; b++)
            weight[b] = LoudnessShare * loud[b] + (1f - LoudnessShare) * (tracked && b < music.BeatStrength.Length ? music.BeatStrength[b] : 0.5f);
        return (beats, weight, loud);
    }

    /// <summary>The last beat of the loudest stretch of <see cref="FinaleBeats"/> beats that ends in the track's last quarter (the later of equals).</summary>
    private static int FinaleEnd(float[] loud, int count)
    {
        int best = count - 1;
        float bestLoudness = float.NegativeInfinity;
        for (int end = Math.Min(count - 1, (int)(count * 0.75f)); end < count; end++)
        {
            float sum = 0f;
            int from = Math.Max(0, end - FinaleBeats + 1);
            for (int b = from; b <= end; b++) sum += loud[b];
            float mean = sum / (end - from + 1);
            if (mean >= bestLoudness - 1e-6f) (best, bestLoudness) = (end, mean);
        }
        return best;
    }

    /// <summary>The finale's pieces, smallest first, on its stretch's beats and half beats, ending on its last beat; the biggest that find no place of their own break together on it.</summary>
    private static void Finale(double[] beats, int start, int end, List<FillPiece> finale, List<TimelineCue> cues)
    {
        var slots = new List<double>();
        for (int b = start; b <= end; b++)
        {
            if (b > start) slots.Add(0.5 * (beats[b - 1] + beats[b]));
            slots.Add(beats[b]);
        }
        var used = slots.Skip(Math.Max(0, slots.Count - finale.Count)).ToList();
        for (int i = 0; i < finale.Count; i++) Cue(finale[i], used[Math.Min(i, used.Count - 1)], beats, cues);
    }

    /// <summary>
    /// The body's pieces over the beats before <paramref name="last"/>: the time cut into as many
    /// equal stretches as there are pieces, each stretch's weightiest beat taken, and the pieces
    /// handed out by size to those beats by weight.
    /// </summary>
    private static void Body(double[] beats, float[] weight, int last, List<FillPiece> body, GameRandom random, List<TimelineCue> cues)
    {
        if (body.Count == 0) return;
        double from = beats[0], to = beats[Math.Max(0, last)];
        var chosen = new List<int>();
        for (int i = 0; i < body.Count; i++)
        {
            double a = from + (to - from) * i / body.Count, b = from + (to - from) * (i + 1) / body.Count;
            int best = -1;
            float bestWeight = float.NegativeInfinity;
            for (int k = 0; k <= last; k++)
            {
                if (beats[k] < a - 1e-9 || (beats[k] >= b - 1e-9 && i < body.Count - 1) || chosen.Contains(k)) continue;
                float w = weight[k] + 0.1f * random.Value();
                if (w > bestWeight) (best, bestWeight) = (k, w);
            }
            // A stretch without a free beat of its own (more pieces than beats, or sparse beats) takes the nearest beat.
            if (best < 0) best = Nearest(beats, last, 0.5 * (a + b));
            chosen.Add(best);
        }
        var byWeight = chosen.OrderBy(k => weight[k]).ThenBy(k => k).ToList();
        for (int i = 0; i < body.Count; i++) Cue(body[i], beats[byWeight[i]], beats, cues);
    }

    private static int Nearest(double[] beats, int last, double seconds)
    {
        int best = 0;
        for (int k = 1; k <= last; k++) if (Math.Abs(beats[k] - seconds) < Math.Abs(beats[best] - seconds)) best = k;
        return best;
    }

    /// <summary>A cue that lights <paramref name="piece"/> for a break at <paramref name="breakAt"/>; a piece that cannot rise that early breaks on the first beat it can reach.</summary>
    private static void Cue(FillPiece piece, double breakAt, double[] beats, List<TimelineCue> cues)
    {
        if (breakAt < piece.Rise)
        {
            double reachable = beats.FirstOrDefault(t => t >= piece.Rise, piece.Rise);
            breakAt = Math.Max(breakAt, reachable);
        }
        cues.Add(new TimelineCue((float)Math.Max(0, breakAt - piece.Rise), piece.Firework));
    }
}
