namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// Turns raw spectral flux into the onset envelope the tempo and the beats are found in: the
/// slowly moving part (a crescendo, a held chord) is taken away by subtracting the local mean, what
/// is left below zero is cut, and the rest is scaled to standard deviations, so tracks of any
/// loudness score alike.
/// </summary>
internal static class OnsetEnvelope
{
    /// <summary>Seconds of the local mean that is taken away.</summary>
    private const float MeanSeconds = 0.5f;

    /// <summary>Onsets stand this many standard deviations above the envelope's local mean.</summary>
    private const float OnsetThreshold = 1.5f;

    public static float[] From(float[] flux, float frameRate)
    {
        int n = flux.Length;
        var onset = new float[n];
        if (n == 0) return onset;
        int reach = Math.Max(1, (int)(MeanSeconds * frameRate / 2));
        double sum = 0;
        int lo = 0, hi = 0;
        for (int i = 0; i < n; i++)
        {
            while (hi < n && hi <= i + reach) sum += flux[hi++];
            while (lo < i - reach) sum -= flux[lo++];
            onset[i] = MathF.Max(0f, flux[i] - (float)(sum / (hi - lo)));
        }
        double squares = 0;
        foreach (float v in onset) squares += v * v;
        float deviation = (float)Math.Sqrt(squares / n);
        if (deviation > 1e-9f)
            for (int i = 0; i < n; i++) onset[i] /= deviation;
        return onset;
    }

    /// <summary>Frames where an onset peaks: the highest point within 50 ms either side, well above the envelope around it.</summary>
    public static List<int> Peaks(float[] onset, float frameRate)
    {
        var peaks = new List<int>();
        int near = Math.Max(1, (int)(0.05f * frameRate));
        int around = Math.Max(near, (int)(0.4f * frameRate));
        for (int i = 0; i < onset.Length; i++)
        {
            float v = onset[i];
            if (v <= 0f) continue;
            bool highest = true;
            for (int j = Math.Max(0, i - near); j <= Math.Min(onset.Length - 1, i + near) && highest; j++)
                highest = onset[j] < v || (onset[j] == v && j >= i);
            if (!highest) continue;
            float mean = 0f;
            int from = Math.Max(0, i - around), to = Math.Min(onset.Length - 1, i + around);
            for (int j = from; j <= to; j++) mean += onset[j];
            mean /= to - from + 1;
            if (v > mean + OnsetThreshold) peaks.Add(i);
        }
        return peaks;
    }
}
