namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// The track's beat period, from the autocorrelation of its onset envelope: onsets a beat apart
/// line up with each other. Lags are weighted by a prior, a bell over the octaves around 120 beats a
/// minute, as listeners tap (Ellis 2007); when half the chosen period lines up nearly as well, the
/// faster beat is taken, since a beat every other hit is the commoner mistake. The period is then
/// refined below a frame from its first few multiples.
/// </summary>
internal static class TempoEstimate
{
    public const double SlowestBpm = 40, FastestBpm = 240;
    private const double PriorBpm = 120, PriorOctaves = 1.0;

    /// <summary>Half the period is taken when it lines up at least this well against the period itself.</summary>
    private const float HalfShare = 0.8f;

    /// <summary>Frames per beat, below a frame; 0 when nothing repeats (silence, a drone).</summary>
    public static double Period(float[] onset, float frameRate)
    {
        int shortest = Math.Max(2, (int)Math.Floor(frameRate * 60 / FastestBpm));
        int longest = (int)Math.Ceiling(frameRate * 60 / SlowestBpm);
        if (onset.Length < 2 * longest) longest = onset.Length / 2;
        if (longest <= shortest) return 0;
        var acf = Autocorrelation(onset, 4 * longest + 2);
        int best = 0;
        double bestScore = 0;
        double priorLag = frameRate * 60 / PriorBpm;
        for (int lag = shortest; lag <= longest; lag++)
        {
            if (!IsPeak(acf, lag)) continue;
            double octaves = Math.Log2(lag / priorLag) / PriorOctaves;
            double score = acf[lag] * Math.Exp(-0.5 * octaves * octaves);
            if (score > bestScore) (best, bestScore) = (lag, score);
        }
        if (best == 0) return 0;
        while (best / 2 >= shortest && PeakNear(acf, best / 2.0) is var half && acf[half] >= HalfShare * acf[best]) best = half;
        return Refine(acf, best);
    }

    private static float[] Autocorrelation(float[] onset, int lags)
    {
        lags = Math.Min(lags, onset.Length);
        var acf = new float[lags];
        for (int lag = 0; lag < lags; lag++)
        {
            double sum = 0;
            for (int t = 0; t + lag < onset.Length; t++) sum += onset[t] * onset[t + lag];
            acf[lag] = (float)(sum / (onset.Length - lag));
        }
        return acf;
    }

    private static bool IsPeak(float[] acf, int lag) =>
        lag > 0 && lag + 1 < acf.Length && acf[lag] > 0f && acf[lag] >= acf[lag - 1] && acf[lag] >= acf[lag + 1];

    /// <summary>The highest lag within a frame of <paramref name="around"/>.</summary>
    private static int PeakNear(float[] acf, double around)
    {
        int from = Math.Max(1, (int)Math.Floor(around) - 1), to = Math.Min(acf.Length - 1, (int)Math.Ceiling(around) + 1);
        int best = from;
        for (int lag = from; lag <= to; lag++) if (acf[lag] > acf[best]) best = lag;
        return best;
    }

    /// <summary>The period below a frame: the peaks at one to four periods, each placed by a parabola through it and its neighbours, averaged per beat.</summary>
    private static double Refine(float[] acf, int period)
    {
        double sum = 0;
        int count = 0;
        for (int k = 1; k <= 4; k++)
        {
            int lag = PeakNear(acf, k * (sum > 0 ? sum / count : period));
            if (lag + 1 >= acf.Length || acf[lag] <= 0f) break;
            double a = acf[lag - 1], b = acf[lag], c = acf[lag + 1];
            double denominator = a - 2 * b + c;
            double offset = denominator < 0 ? 0.5 * (a - c) / denominator : 0;
            sum += (lag + Math.Clamp(offset, -0.5, 0.5)) / k;
            count++;
        }
        return count > 0 ? sum / count : period;
    }
}
