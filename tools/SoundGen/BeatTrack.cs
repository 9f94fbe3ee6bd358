namespace Fireworks.Tools.SoundGen;

/// <summary>
/// A made-up piece of music whose beats are known: mono samples at <see cref="SampleRate"/> and the
/// time in seconds of every beat that sounds (none in its silences). <see cref="Steady"/> when it
/// keeps one tempo throughout (swung or not), so a beat tracker must find nearly all of its beats.
/// </summary>
public sealed record BeatTrack(string Name, float[] Samples, double[] Beats, bool Steady)
{
    public const int SampleRate = Clip.SampleRate;

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Writes the track as a 16-bit mono WAV file, as a player's music file would be.</summary>
    public void WriteWav(string path) => WavFile.Write(path, Array.ConvertAll(Samples, s => (double)s), SampleRate);
}
