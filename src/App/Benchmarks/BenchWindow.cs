using Fireworks.Engine.Raylib;
using Fireworks.Engine.Raylib.Rendering;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// The window the drawing sections of `fireworks bench` measure in (`--size`, 1280 x 720 unless
/// told), and the path that draws its particles (`--renderer`, as the game picks it unless told).
/// Under Xvfb the screen must be at least as large, or the window comes out smaller than asked and
/// its figures are not the size's: the section says so.
/// </summary>
public readonly record struct BenchWindow(int Width, int Height, RendererChoice Renderer = RendererChoice.Auto)
{
    public static readonly BenchWindow Default = new(1280, 720);

    public override string ToString() => $"{Width} x {Height}";

    /// <summary>Opens the window without vsync or sound; null, with the reason written as a skipped line, when there is no display.</summary>
    public DesktopHost? Open(TextWriter output)
    {
        var host = DesktopHost.Open(new DesktopHostOptions { Title = "Fireworks bench", Width = Width, Height = Height, VSync = false, Sound = false, Renderer = Renderer }, out var problem);
        if (host is null)
        {
            output.WriteLine($"  skipped: {problem}");
            return null;
        }
        var (width, height) = DesktopHost.ScreenSize;
        if (width != Width || height != Height)
            output.WriteLine($"  the window is {width} x {height}, not {this} as asked: is the screen smaller? (xvfb-run -s \"-screen 0 {Width}x{Height}x24\")");
        return host;
    }
}
