namespace Fireworks.Engine.Assets;

/// <summary>
/// The largest data files the loader reads, so a damaged or hostile file (a link to /dev/zero, a
/// sound of hours, a scatter of millions) is one error instead of all the memory. Listed in
/// assets/README.md.
/// </summary>
public static class AssetLimits
{
    /// <summary>A template, emitter template, scene or material: JSON of at most 4 MB.</summary>
    public const long DataBytes = 4 << 20;

    /// <summary>A sound file (WAV or Ogg Vorbis): at most 32 MB.</summary>
    public const long SoundBytes = 32 << 20;

    /// <summary>A sound once read, in mono samples: two minutes at 48 kHz.</summary>
    public const int SoundSamples = 120 * 48_000;

    /// <summary>A picture (PNG sprite or texture): at most 32 MB, and at most <see cref="PngDecoder.MaxSide"/> pixels a side.</summary>
    public const long ImageBytes = 32 << 20;

    /// <summary>The bytes a file of this kind may have.</summary>
    public static long BytesFor(AssetKind kind) => kind switch
    {
        AssetKind.Sound => SoundBytes,
        AssetKind.Sprite or AssetKind.Texture => ImageBytes,
        _ => DataBytes,
    };

    /// <summary>The error for a sound longer than <see cref="SoundSamples"/>.</summary>
    internal static AssetFormatException SoundTooLong(long samples, int rate) =>
        new($"the sound is {(samples / (double)Math.Max(1, rate)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s long; a sound may last at most {SoundSamples / 48_000 / 60} minutes at 48 kHz ({SoundSamples} samples)");
}
