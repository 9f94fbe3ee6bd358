namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// What the analysis found in a music track, at a low rate (<see cref="FrameRate"/> frames a
/// second, a few kilobytes a minute): the waveform's peak and loudness per frame, the onset
/// strength, the onsets, the tempo and the beats. Times are seconds from the track's start.
/// </summary>
public sealed class TrackAnalysis
{
    public TrackAnalysis(double seconds, float frameRate, float[] peaks, float[] loudness, float[] onsetStrength,
        double[] onsets, double tempo, double[] beats, float[] beatStrength)
    {
        Seconds = seconds;
        FrameRate = frameRate;
        Peaks = peaks;
        Loudness = loudness;
        OnsetStrength = onsetStrength;
        Onsets = onsets;
        Tempo = tempo;
        Beats = beats;
        BeatStrength = beatStrength;
    }

    public double Seconds { get; }

    /// <summary>Frames a second of <see cref="Peaks"/>, <see cref="Loudness"/> and <see cref="OnsetStrength"/>.</summary>
    public float FrameRate { get; }

    /// <summary>The largest sample of each frame, 0 to 1: the waveform as it is drawn.</summary>
    public float[] Peaks { get; }

    /// <summary>The root mean square of each frame's samples, 0 to 1.</summary>
    public float[] Loudness { get; }

    /// <summary>How much new sound starts in each frame (spectral flux, in standard deviations; 0 when nothing starts).</summary>
    public float[] OnsetStrength { get; }

    /// <summary>Where notes and hits start.</summary>
    public double[] Onsets { get; }

    /// <summary>Beats a minute; 0 when the track has no beat to find (silence, a drone).</summary>
    public double Tempo { get; }

    public double[] Beats { get; }

    /// <summary>How hard each beat hits, 0 to 1 (1: the track's strongest beats).</summary>
    public float[] BeatStrength { get; }

    /// <summary>The frame that covers <paramref name="seconds"/>, clamped to the track.</summary>
    public int FrameAt(double seconds) => Math.Clamp((int)(seconds * FrameRate), 0, Math.Max(0, Peaks.Length - 1));
}
