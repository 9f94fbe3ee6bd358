namespace Fireworks.Tools.SoundGen;

/// <summary>
/// One clip: its file name without ".wav", its length, the seed all its randomness comes from,
/// whether it is a loop (played over and over while something burns), how to mix it, and the peak
/// it is mastered to in dBFS. The peaks keep the clips' loudness against each other as the real
/// things are: a break is far louder than the lift that carried its shell up, so a lift peaks
/// well below the breaks' -1 dBFS.
/// </summary>
internal sealed record ClipRecipe(string Name, double Seconds, ulong Seed, bool Loops, Action<Clip> Build, double PeakDb = -1)
{
    private const double LoopCrossfadeSeconds = 0.5;

    // One-shots fade out over their last 15 %: long rumbles and echoes then die away instead of
    // being cut off at the clip's length.
    private const double FadeOutShare = 0.15;

    public string FileName => Name + ".wav";

    /// <summary>Mixes the clip and finishes it, ready to write.</summary>
    public double[] Render()
    {
        var clip = new Clip(Loops ? Seconds + LoopCrossfadeSeconds : Seconds, Seed);
        Build(clip);
        double[] samples = clip.Samples;
        Mastering.RemoveDc(samples);
        if (Loops)
            samples = Mastering.Loop(samples, LoopCrossfadeSeconds);
        else
            Mastering.FadeEdges(samples, 0.003, FadeOutShare * Seconds);
        Mastering.Normalise(samples, Math.Pow(10, PeakDb / 20));
        return samples;
    }
}
