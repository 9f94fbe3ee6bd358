using System.Runtime.InteropServices;

namespace Fireworks.Engine.Raylib;

/// <summary>The picture drawn so far this frame, read back from the window (rows from the bottom, as OpenGL reads them).</summary>
internal static unsafe class ScreenPixels
{
    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private static bool _noLibGl;

    // Straight from the GL library raylib draws through: raylib's own read-back flips the rows and
    // sets every alpha in extra passes, which took as long again as the read at 1080p.
    [DllImport("libGL.so.1")]
    private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, byte* pixels);

    /// <summary>Reads the window's drawable picture; call after the frame's drawing is flushed (<c>Rlgl.DrawRenderBatchActive</c>).</summary>
    public static VideoFrame Read()
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        var rgba = new byte[width * height * 4];
        if (!_noLibGl)
        {
            try
            {
                fixed (byte* pixels = rgba) glReadPixels(0, 0, width, height, GlRgba, GlUnsignedByte, pixels);
                return new VideoFrame(rgba, width, height);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noLibGl = true;
            }
        }
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // raylib's picture has its rows from the top.
            var top = new ReadOnlySpan<byte>(image.Data, rgba.Length);
            int stride = 4 * width;
            for (int y = 0; y < height; y++) top.Slice(y * stride, stride).CopyTo(rgba.AsSpan((height - 1 - y) * stride));
            return new VideoFrame(rgba, width, height);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
