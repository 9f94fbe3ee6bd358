using Fireworks.App.Render;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Raylib_cs;

namespace Fireworks.App.Tests;

/// <summary>
/// The game's window, opened by a test that draws its world itself and reads the frames back: on
/// the display there is, or in Xvfb with a screen of the window's size; the display the test found
/// is put back when the window closes. No sound, no sync, so frames come as fast as they are drawn.
/// </summary>
public sealed class TestWindow : IDisposable
{
    private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly XvfbDisplay? _xvfb;

    public TestWindow(int width, int height, RendererChoice renderer)
    {
        _xvfb = XvfbDisplay.Wanted() ? XvfbDisplay.Start(width, height, out _) : null;
        var host = DesktopHost.Open(new DesktopHostOptions { Title = "Fireworks test", Width = width, Height = height, VSync = false, Sound = false, Renderer = renderer }, out var problem);
        if (host is null)
        {
            Dispose();
            Assert.Fail($"no window: {problem}");
        }
        Host = host!;
    }

    /// <summary>A window can be opened here: there is a display, or Xvfb to make one.</summary>
    public static bool Possible => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || AppProcess.HasXvfb;

    public DesktopHost Host { get; } = null!;

    /// <summary>One frame of <paramref name="world"/> as <paramref name="renderer"/> draws it: RGBA, top row first.</summary>
    public static unsafe byte[] Picture(WorldRenderer renderer, World world)
    {
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        var rgba = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.EndDrawing();
        return rgba;
    }

    public void Dispose()
    {
        if (Host is not null) Host.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        _xvfb?.Dispose();
    }
}
