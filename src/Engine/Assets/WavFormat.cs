using System.Buffers.Binary;

namespace Fireworks.Engine.Assets;

/// <summary>
/// How a WAV file stores its samples, from its fmt chunk: the encoding (PCM or float), the channels,
/// the rate and the bits of each sample. Shared by the clip decoder and the music stream, so both
/// accept the same files and say the same about the ones they cannot read.
/// </summary>
internal readonly record struct WavFormat(int Encoding, int Channels, long SampleRate, int Bits, int BlockAlign)
{
    public const int Pcm = 1;
    public const int Float = 3;
    private const int Extensible = 0xFFFE;

    /// <summary>Sample rates a sound may have: from telephone quality to studio masters.</summary>
    public const int MinSampleRate = 4000, MaxSampleRate = 384_000;

    public int BytesPerSample => Bits / 8;

    /// <summary>The sample rate, once <see cref="Read"/> has found it within bounds.</summary>
    public int Rate => (int)SampleRate;

    /// <summary>Reads the fmt chunk's body; throws what is wrong with it.</summary>
    public static WavFormat Read(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16) throw new AssetFormatException("the fmt chunk is too short");
        int encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        if (encoding == Extensible)
        {
            if (fmt.Length < 26) throw new AssetFormatException("the extensible fmt chunk is too short");
            encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        }
        var format = new WavFormat(encoding,
            BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]),
            BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]),
            BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]),
            BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]));
        format.Check();
        return format;
    }

    private void Check()
    {
        bool supported = (Encoding == Pcm && Bits is 8 or 16 or 24 or 32) || (Encoding == Float && Bits == 32);
        if (!supported)
            throw new AssetFormatException($"unsupported WAV encoding (format {Encoding}, {Bits} bits); save as PCM 8, 16, 24 or 32 bits, or 32-bit float");
        if (Channels < 1) throw new AssetFormatException("the fmt chunk gives no channels");
        if (SampleRate < 1) throw new AssetFormatException("the fmt chunk gives no sample rate");
        CheckRate(SampleRate);
        if (BlockAlign != Channels * BytesPerSample)
            throw new AssetFormatException($"the fmt chunk is inconsistent: {Channels} channels of {Bits} bits need blocks of {Channels * BytesPerSample} bytes, not {BlockAlign}");
    }

    /// <summary>Throws for a sample rate outside what a sound may have (any file type).</summary>
    public static void CheckRate(long sampleRate)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new AssetFormatException($"sample rate {sampleRate} Hz: expected {MinSampleRate} to {MaxSampleRate} Hz (44100 or 48000 are usual)");
    }

    /// <summary>One sample of one channel, in [-1, 1].</summary>
    public float Sample(ReadOnlySpan<byte> s) => s.Length switch
    {
        1 => (s[0] - 128) / 128f,
        2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ => Encoding == Float ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}
