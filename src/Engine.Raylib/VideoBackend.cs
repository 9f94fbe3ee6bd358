using System.Diagnostics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Raylib_cs;

namespace Fireworks.Engine.Raylib;

/// <summary>One drawn picture: RGBA bytes, rows from the bottom (as OpenGL reads them), and its size; alpha is not part of the picture.</summary>
public readonly record struct VideoFrame(byte[] Rgba, int Width, int Height);

/// <summary>
/// The frame loop's backend for playing a world into a video: the window's renderer draws every
/// frame as the game draws it, and the picture is read back and handed to <c>frames</c>. Its clock
/// advances one frame of the video's rate per drawn frame, so the world runs at the fixed step
/// whatever the machine's speed; nobody plays, so its input is idle, and its sound goes to the
/// device it is given (a WAV file).
/// </summary>
public sealed class VideoBackend : IBackend, IDisposable
{
    private readonly DesktopHost _window;
    private readonly Action<VideoFrame> _frames;

    /// <summary>Opens the window of the video's size; none, with the reason, without a display.</summary>
    public static VideoBackend? Open(int width, int height, double framesPerSecond, IAudioDevice audio, Action<VideoFrame> frames, out string problem)
    {
        var options = new DesktopHostOptions { Title = "Fireworks: rendering", Width = width, Height = height, VSync = false, Sound = false };
        var window = DesktopHost.Open(options, out problem);
        if (window is null) return null;
        return new VideoBackend(window, framesPerSecond, audio, frames);
    }

    private VideoBackend(DesktopHost window, double framesPerSecond, IAudioDevice audio, Action<VideoFrame> frames)
    {
        _window = window;
        _frames = frames;
        FramesPerSecond = framesPerSecond;
        Audio = audio;
        var (w, h) = DesktopHost.ScreenSize;
        Devices = new ScriptedInput(w, h);
    }

    public double FramesPerSecond { get; }

    public int FramesDrawn { get; private set; }

    public double Clock => FramesDrawn / FramesPerSecond;

    /// <summary>Set to stop after the frame being drawn (Ctrl+C).</summary>
    public bool CloseRequested { get; set; }

    public IInputSource Devices { get; }

    public IAudioDevice Audio { get; }

    public WorkerPool Workers => _window.Workers;

    /// <summary>The size of the pictures: the window's drawable size.</summary>
    public (int width, int height) Size => (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());

    public DrawResult Draw(World world, in DrawRequest request)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.BeginDrawing();
        _window.Renderer.Draw(world);
        Rlgl.DrawRenderBatchActive();
        var frame = ScreenPixels.Read();
        long t1 = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        FramesDrawn++;
        _frames(frame);
        long t2 = Stopwatch.GetTimestamp();
        return new DrawResult((t1 - t0) * 1000.0 / Stopwatch.Frequency, (t2 - t1) * 1000.0 / Stopwatch.Frequency, Saved: false);
    }

    public void ToggleFullscreen() { }

    public void Dispose() => _window.Dispose();
}
