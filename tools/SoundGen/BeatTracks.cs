using static Fireworks.Tools.SoundGen.Curves;

namespace Fireworks.Tools.SoundGen;

/// <summary>A stretch of a beat track: so many beats, at a tempo that holds or glides from the first beat to the last, sounding or silent.</summary>
public sealed record BeatSection(int Beats, double StartBpm, double EndBpm, bool Silent = false)
{
    public static BeatSection Steady(int beats, double bpm) => new(beats, bpm, bpm);

    public static BeatSection Rest(int beats, double bpm) => new(beats, bpm, bpm, Silent: true);
}

/// <summary>
/// Test music with known beats, for measuring a beat tracker: click tracks and drum loops (kick,
/// snare, hi-hats and a bass line) from 70 to 180 beats a minute, straight or swung, with tempo
/// changes and silences. Deterministic for a seed; nothing is written to disk.
/// </summary>
public static class BeatTracks
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>-1 dBFS, as a mastered track peaks.</summary>
    private static readonly double PeakLevel = Math.Pow(10, -1 / 20.0);

    // Before the tracks: static fields are set in the order they are written.
    private static readonly double[] BassNotes = [55, 55, 73.4, 65.4];
    private static readonly double[] ChordIntervals = [1, 1.26, 1.5];

    public static IReadOnlyList<BeatTrack> All { get; } =
    [
        Clicks("click_70", 1, BeatSection.Steady(24, 70)),
        Clicks("click_120", 2, BeatSection.Steady(40, 120)),
        Clicks("click_180", 3, BeatSection.Steady(60, 180)),
        Drums("drums_90", 4, swing: 0.5, BeatSection.Steady(32, 90)),
        Drums("drums_128", 5, swing: 0.5, BeatSection.Steady(44, 128)),
        Drums("drums_100_swing", 6, swing: 0.667, BeatSection.Steady(36, 100)),
        Drums("drums_160_swing", 7, swing: 0.6, BeatSection.Steady(56, 160)),
        Drums("drums_110_silence", 8, swing: 0.5, BeatSection.Steady(24, 110), BeatSection.Rest(12, 110), BeatSection.Steady(24, 110)),
        Drums("drums_120_to_140", 9, swing: 0.5, BeatSection.Steady(32, 120), BeatSection.Steady(36, 140)),
        Drums("drums_96_ramp_132", 10, swing: 0.5, new BeatSection(48, 96, 132)),
        // Silent for seven and a half beats: the clicks come back half a beat off the old grid.
        Clicks("click_140_gap", 11, BeatSection.Steady(24, 140), new BeatSection(1, 140 / 7.5, 140 / 7.5, Silent: true), BeatSection.Steady(24, 140)),
    ];

    /// <summary>A drum loop that keeps one tempo for about <paramref name="seconds"/>: for long tracks (the analysis bench).</summary>
    public static BeatTrack LongDrums(double seconds, double bpm, ulong seed = 12) =>
        Drums($"drums_{bpm:0}_{seconds:0}s", seed, swing: 0.55, BeatSection.Steady((int)(seconds * bpm / 60), bpm));

    /// <summary>A click on every beat, the first of each bar higher.</summary>
    public static BeatTrack Clicks(string name, ulong seed, params BeatSection[] sections) =>
        Make(name, seed, sections, (clip, beat, at, length) =>
        {
            double hz = beat % 4 == 0 ? 1600 : 1000;
            Tone(clip, at, 0.05, hz, AttackDecay(0.0005, 0.012).Scaled(0.8));
        });

    /// <summary>
    /// A rock or shuffle beat played by hand: kick on one and three (and on the half after three),
    /// snare on two and four, closed hi-hats on every eighth with the off-beat eighth at
    /// <paramref name="swing"/> of the beat (0.5 straight, 0.667 a triplet shuffle), each hit up to
    /// <see cref="Jitter"/> off the beat; a bass note and a chord a bar under it all.
    /// </summary>
    public static BeatTrack Drums(string name, ulong seed, double swing, params BeatSection[] sections) =>
        Make(name, seed, sections, (clip, beat, at, length) =>
        {
            int inBar = beat % 4;
            double accent = 0.85 + 0.15 * clip.Rng.NextDouble();
            double Played(double t) => t + clip.Rng.Range(-Jitter, Jitter);
            if (inBar is 0 or 2) Kick(clip, Played(at), accent);
            if (inBar == 2) Kick(clip, Played(at + 0.5 * length), 0.6 * accent);
            if (inBar is 1 or 3) Snare(clip, Played(at), accent);
            Hat(clip, Played(at), 0.35 * accent);
            Hat(clip, Played(at + swing * length), 0.22 * accent);
            if (inBar != 0) return;
            double root = BassNotes[beat / 4 % BassNotes.Length];
            Bass(clip, at, 4 * length, root);
            Chord(clip, at, 4 * length, 4 * root);
        });

    /// <summary>Seconds a drum hit may land off its beat, either way.</summary>
    public const double Jitter = 0.006;

    /// <summary>Lays out the beats of the sections and lets <paramref name="hit"/> sound each one that is not silent.</summary>
    private static BeatTrack Make(string name, ulong seed, BeatSection[] sections, Action<Clip, int, double, double> hit)
    {
        const double Lead = 0.5, Tail = 1.5;
        var times = new List<(double at, double length, bool sounds)>();
        double t = Lead;
        foreach (var section in sections)
            for (int i = 0; i < section.Beats; i++)
            {
                double along = section.Beats > 1 ? i / (double)(section.Beats - 1) : 0;
                double length = 60 / (section.StartBpm + (section.EndBpm - section.StartBpm) * along);
                times.Add((t, length, !section.Silent));
                t += length;
            }
        var clip = new Clip(t + Tail, seed);
        var beats = new List<double>();
        for (int i = 0; i < times.Count; i++)
        {
            var (at, length, sounds) = times[i];
            if (!sounds) continue;
            beats.Add(at);
            hit(clip, i, at, length);
        }
        double[] samples = clip.Samples;
        Mastering.Normalise(samples, PeakLevel);
        bool steady = sections.All(s => s.StartBpm == s.EndBpm && s.StartBpm == sections[0].StartBpm);
        return new BeatTrack(name, Array.ConvertAll(samples, s => (float)s), beats.ToArray(), steady);
    }

    private static void Kick(Clip clip, double at, double gain)
    {
        Layers.Thump(clip, at, 0.4, Glide(140, 48, 0.03), AttackDecay(0.002, 0.12).Scaled(gain));
        Layers.Noise(clip, at, 0.02, FilterMode.LowPass, Constant(3000), 0.7, AttackDecay(0.0005, 0.004).Scaled(0.4 * gain));
    }

    private static void Snare(Clip clip, double at, double gain)
    {
        Tone(clip, at, 0.2, 185, AttackDecay(0.001, 0.05).Scaled(0.45 * gain));
        Layers.Noise(clip, at, 0.3, FilterMode.BandPass, Constant(3500), 0.8, AttackDecay(0.001, 0.08).Scaled(0.7 * gain));
    }

    private static void Hat(Clip clip, double at, double gain) =>
        Layers.Noise(clip, at, 0.08, FilterMode.HighPass, Constant(7000), 0.7, AttackDecay(0.0005, 0.018).Scaled(gain));

    private static void Bass(Clip clip, double at, double seconds, double hz) =>
        Tone(clip, at, seconds, hz, Swell(0.05, seconds, 0.15).Scaled(0.18));

    /// <summary>A soft, slowly swelling chord of saw-like tones (three partials each): sound between the hits that is no beat.</summary>
    private static void Chord(Clip clip, double at, double seconds, double rootHz)
    {
        var level = Swell(0.3, seconds, 0.3).Scaled(0.05);
        var steps = new double[ChordIntervals.Length * 3];
        for (int n = 0; n < ChordIntervals.Length; n++)
            for (int h = 0; h < 3; h++) steps[3 * n + h] = TwoPi * rootHz * ChordIntervals[n] * (h + 1) / Clip.SampleRate;
        // Each partial turns by its step every sample: a rotation instead of a sine per sample.
        var (cos, sin) = (new double[steps.Length], new double[steps.Length]);
        var (x, y) = (new double[steps.Length], new double[steps.Length]);
        for (int i = 0; i < steps.Length; i++) (cos[i], sin[i], x[i]) = (Math.Cos(steps[i]), Math.Sin(steps[i]), 1);
        clip.Add(at, seconds, t =>
        {
            double sum = 0;
            for (int i = 0; i < steps.Length; i++)
            {
                sum += y[i] / (i % 3 + 1);
                (x[i], y[i]) = (x[i] * cos[i] - y[i] * sin[i], y[i] * cos[i] + x[i] * sin[i]);
            }
            return sum * level(t);
        });
    }

    private static void Tone(Clip clip, double at, double seconds, double hz, Curve level)
    {
        double phase = 0;
        clip.Add(at, seconds, t =>
        {
            double sample = Math.Sin(phase) * level(t);
            phase += TwoPi * hz / Clip.SampleRate;
            return sample;
        });
    }
}
