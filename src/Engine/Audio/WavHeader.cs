using System.Buffers.Binary;

namespace Fireworks.Engine.Audio;

/// <summary>The header of a 16-bit PCM WAV file, as the game writes sound: a render's, a benchmark's made-up track.</summary>
public static class WavHeader
{
    public const int Size = 44;

    private const int BytesPerSample = 2;

    /// <summary>
    /// Writes the header of <paramref name="dataBytes"/> bytes of 16-bit samples, <paramref name="channels"/>
    /// interleaved, at <paramref name="sampleRate"/>, into the first <see cref="Size"/> bytes of
    /// <paramref name="into"/>; a length longer than a WAV file can say is written as the longest it can.
    /// </summary>
    public static void Write(Span<byte> into, int channels, int sampleRate, long dataBytes)
    {
        var h = into[..Size];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, dataBytes + Size - 8));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(sampleRate * channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - Size, dataBytes));
    }
}
