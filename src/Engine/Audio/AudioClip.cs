/*
 * Carries one sound to the mixer, whose voices read this same sample array, uncopied, while they
 * play.
 */
namespace Fireworks.Engine.Audio;

/// <summary>A sound asset: mono samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Seconds at pitch 1: 22050 samples at 44100 Hz give 0.5; a rate of zero or below gives 0.
    /// </summary>
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
