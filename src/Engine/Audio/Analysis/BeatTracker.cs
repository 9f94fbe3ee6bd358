namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// Places the beats by dynamic programming (Ellis 2007): the best chain of beats is the one that
/// sits on strong onsets while keeping its steps near the beat period. Each frame's score is its
/// own onset strength plus the best score of a beat half a period to two periods earlier, less a
/// penalty for how far (in octaves, squared) that step strays from the period; the chain is then
/// read back from the best late frame. Beats at the ends that fall on nothing are trimmed off.
/// </summary>
internal static class BeatTracker
{
    /// <summary>How firmly the chain keeps to the period against the pull of onsets between beats.</summary>
    private const double Tightness = 100;

    public static int[] Track(float[] onset, double period, float frameRate)
    {
        int n = onset.Length;
        if (n == 0 || !(period >= 2)) return Array.Empty<int>();
        var local = Smoothed(onset, period);
        var score = new double[n];
        var back = new int[n];
        int nearest = (int)Math.Round(period / 2), farthest = (int)Math.Round(2 * period);
        var penalty = new double[farthest + 1];
        for (int step = nearest; step <= farthest; step++)
        {
            double octaves = Math.Log(step / period);
            penalty[step] = Tightness * octaves * octaves;
        }
        for (int t = 0; t < n; t++)
        {
            double best = double.NegativeInfinity;
            int from = -1;
            for (int step = nearest; step <= farthest && t - step >= 0; step++)
            {
                double candidate = score[t - step] - penalty[step];
                if (candidate > best) (best, from) = (candidate, t - step);
            }
            // A chain that would only lose by going on starts afresh here.
            if (from < 0 || best < 0) (best, from) = (0, -1);
            score[t] = local[t] + best;
            back[t] = from;
        }
        var beats = new List<int>();
        for (int t = LastBeat(score); t >= 0; t = back[t]) beats.Add(t);
        beats.Reverse();
        return Trim(beats, local);
    }

    /// <summary>The onset envelope blurred by a narrow bell (a 32nd of the period), so a beat a frame off an onset still scores.</summary>
    private static float[] Smoothed(float[] onset, double period)
    {
        double sigma = Math.Max(1.0, period / 32);
        int reach = (int)Math.Ceiling(3 * sigma);
        var weights = new float[2 * reach + 1];
        for (int i = -reach; i <= reach; i++) weights[i + reach] = (float)Math.Exp(-0.5 * i * i / (sigma * sigma));
        var local = new float[onset.Length];
        for (int t = 0; t < onset.Length; t++)
        {
            float sum = 0f;
            for (int i = -reach; i <= reach; i++)
                if (t + i >= 0 && t + i < onset.Length) sum += weights[i + reach] * onset[t + i];
            local[t] = sum;
        }
        return local;
    }

    /// <summary>The last frame where the score peaks at least half as high as its typical peak.</summary>
    private static int LastBeat(double[] score)
    {
        var peaks = new List<int>();
        for (int t = 1; t + 1 < score.Length; t++)
            if (score[t] > score[t - 1] && score[t] >= score[t + 1]) peaks.Add(t);
        if (peaks.Count == 0) return score.Length - 1;
        var heights = peaks.Select(t => score[t]).OrderBy(s => s).ToArray();
        double threshold = 0.5 * heights[heights.Length / 2];
        for (int i = peaks.Count - 1; i >= 0; i--)
            if (score[peaks[i]] >= threshold) return peaks[i];
        return peaks[^1];
    }

    /// <summary>Drops beats at the start and the end whose onsets are weaker than half the beats' typical strength.</summary>
    private static int[] Trim(List<int> beats, float[] local)
    {
        if (beats.Count == 0) return Array.Empty<int>();
        double squares = 0;
        foreach (int b in beats) squares += local[b] * local[b];
        double threshold = 0.5 * Math.Sqrt(squares / beats.Count);
        int first = 0, last = beats.Count - 1;
        while (first <= last && local[beats[first]] < threshold) first++;
        while (last >= first && local[beats[last]] < threshold) last--;
        return beats.GetRange(first, last - first + 1).ToArray();
    }
}
