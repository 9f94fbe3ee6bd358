using System.Diagnostics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Raylib.Input;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Raylib_cs;

namespace Fireworks.Engine.Raylib;

public sealed class DesktopHostOptions
{
    public string Title = "Fireworks";
    public int Width = 1280;
    public int Height = 720;
    public bool VSync = true;

    /// <summary>Save a PNG of the window here after <see cref="ScreenshotAfter"/> seconds of game time, then end with exit code 0.</summary>
    public string? ScreenshotPath;
    public float ScreenshotAfter;

    /// <summary>Where F12 puts screenshots.</summary>
    public string ScreenshotFolder = "screenshots";

    /// <summary>Called with true or false when the player mutes or unmutes (M).</summary>
    public Action<bool>? SetMuted;

    /// <summary>Wraps the window's input devices before the world reads them (touch emulation, recording), or replaces them (a replay).</summary>
    public Func<IInputSource, IInputSource>? ComposeInput;
}

/// <summary>
/// The desktop window and main loop: each frame the world steps (input first, as its input system
/// reads this host's devices), then the renderer draws it. F11 toggles fullscreen, F12 saves a
/// screenshot, M mutes, F3 shows the frame readout. Closing the window or the game's Quit ends the loop.
/// With a screenshot requested, frames are a fixed 1/60 s so the picture is the same on any machine.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const float ScreenshotFrame = 1f / 60f;

    private readonly DesktopHostOptions _options;
    private readonly WorldRenderer _renderer;
    private readonly FrameReadout _readout = new();
    private readonly DateTime _openedAt = DateTime.Now;
    private readonly string _startDirectory = Environment.CurrentDirectory;
    private bool _muted;
    private int _builtInShots;

    private DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        _renderer = new WorldRenderer();
    }

    public WorldRenderer Renderer => _renderer;

    /// <summary>The window's size in pixels now.</summary>
    public static (int width, int height) ScreenSize => (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    /// <summary>Opens the window, or says in <paramref name="problem"/> why there is none (no display).</summary>
    public static DesktopHost? Open(DesktopHostOptions options, out string problem)
    {
        // On Linux and the BSDs a window needs an X display (Wayland sessions offer one too).
        bool x11 = !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        if (x11 && X11Display.Problem() is { } reason)
        {
            problem = $"no display found ({reason})";
            return null;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            problem = "no display found (the window could not be opened)";
            return null;
        }
        Raylib_cs.Raylib.SetWindowMinSize(480, 270);
        // Escape belongs to the game (back to the menu), not to raylib's quit.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        problem = "";
        return new DesktopHost(options);
    }

    /// <summary>Runs <paramref name="world"/> until the window closes or the game quits; returns the exit code.</summary>
    public int Run(World world)
    {
        IInputSource devices = new RaylibInputSource();
        UseInput(world, _options.ComposeInput is { } compose ? compose(devices) : devices);
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool fixedFrames = _options.ScreenshotPath is not null;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float seconds = fixedFrames ? ScreenshotFrame : (float)(now - last);
            _readout.Track((now - last) * 1000.0);
            last = now;
            bool due = fixedFrames && world.Time.Time + seconds >= _options.ScreenshotAfter;
            var times = Frame(world, seconds, due ? _options.ScreenshotPath : null);
            if (!due) continue;
            if (times.Saved) return 0;
            Console.Error.WriteLine($"fireworks: could not write the screenshot to {_options.ScreenshotPath}");
            return 1;
        }
        return world.QuitRequested ? world.ExitCode : 0;
    }

    /// <summary>What one frame cost, in milliseconds, and whether a requested picture was written.</summary>
    public readonly record struct FrameTimes(double StepMs, double DrawMs, double PresentMs, bool Saved);

    /// <summary>
    /// One frame: the world steps by <paramref name="seconds"/>, the host's keys act, the renderer
    /// draws and the frame is shown; with <paramref name="capturePath"/>, the picture is saved there first.
    /// </summary>
    public FrameTimes Frame(World world, float seconds, string? capturePath = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        world.Step(seconds);
        bool shotKey = HandleHostKeys(world.Input);
        long t1 = Stopwatch.GetTimestamp();

        Raylib_cs.Raylib.BeginDrawing();
        _renderer.Draw(world, seconds);
        _readout.Draw(_renderer.Font, _renderer, world.GetSystem<ParticleSystem>(), world.GetSystem<PointerSystem>()?.Layout);
        bool saved = capturePath is not null && SaveScreenshot(capturePath);
        if (shotKey) SaveScreenshot(NextScreenshotPath());
        long t2 = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        if (shotKey) RemoveBuiltInScreenshot();
        long t3 = Stopwatch.GetTimestamp();
        return new FrameTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), saved);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static void UseInput(World world, IInputSource source)
    {
        if (world.GetSystem<InputSystem>() is { } existing) existing.Source = source;
        else world.AddSystem(new InputSystem(source));
    }

    /// <summary>Acts on the host's own keys; returns true when a screenshot was asked for.</summary>
    private bool HandleHostKeys(InputState input)
    {
        if (input.WasKeyPressed("F11")) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (input.WasKeyPressed("F3")) _readout.Visible = !_readout.Visible;
        if (input.WasKeyPressed("M"))
        {
            _muted = !_muted;
            _options.SetMuted?.Invoke(_muted);
        }
        return input.WasKeyPressed("F12");
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private string NextScreenshotPath() =>
        Path.Combine(_options.ScreenshotFolder, $"fireworks-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>raylib saves its own copy on F12 into the start directory; ours is in the screenshot folder, so its copy goes.</summary>
    private void RemoveBuiltInScreenshot()
    {
        var path = Path.Combine(_startDirectory, $"screenshot{_builtInShots++:000}.png");
        try
        {
            if (File.Exists(path) && File.GetLastWriteTime(path) >= _openedAt) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
