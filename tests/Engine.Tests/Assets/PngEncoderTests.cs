using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>What the PNG writer stores reads back as the same picture, in each layout it writes.</summary>
public class PngEncoderTests
{
    public static TheoryData<bool, bool, bool> Layouts => new()
    {
        { false, true, true },   // an icon: rows top first, alpha kept, smallest file
        { true, false, false },  // a video frame read back from OpenGL: rows bottom first, opaque
        { false, false, false }, // a screenshot: rows top first, opaque
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void APictureReadsBackAsWritten(bool bottomUp, bool alpha, bool smallest)
    {
        const int width = 7, height = 5;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + i / 11);
        var png = PngEncoder.Encode(rgba, width, height, new PngLayout(bottomUp, alpha, smallest));

        var read = PngDecoder.Decode("test", png);
        Assert.Equal((width, height), (read.Width, read.Height));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int from = ((bottomUp ? height - 1 - y : y) * width + x) * 4 + c;
                    byte expected = c == 3 && !alpha ? (byte)255 : rgba[from];
                    Assert.Equal(expected, read.Pixels[(y * width + x) * 4 + c]);
                }
    }
}
