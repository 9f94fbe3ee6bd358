using System.Diagnostics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Raylib.Audio;
using Fireworks.Engine.Raylib.Input;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Fireworks.Engine.UI;
using Raylib_cs;

namespace Fireworks.Engine.Raylib;

public sealed class DesktopHostOptions
{
    public string Title = "Fireworks";
    public int Width = 1280;
    public int Height = 720;
    public bool VSync = true;

    /// <summary>
    /// Hold the frames to the player's cap (<see cref="FrameCap"/>, in the world's settings) where the
    /// display's sync does not, and draw a picture that stands still at <see cref="IdleFramesPerSecond"/>:
    /// for a player's window (off by default: measuring frames, drawing a video, taking pictures go as fast as the frames come).
    /// </summary>
    public bool Paced;

    /// <summary>
    /// A player's window bigger than its monitor (a first start on a small screen, a size kept from
    /// a bigger monitor) is made to fit on it (off by default: a bench, a video or a picture keeps the size asked).
    /// </summary>
    public bool FitsMonitor;

    /// <summary>
    /// Frames a second at least while the picture stands still (see <see cref="PictureWatch"/>), at
    /// most while the player does nothing either: at night, for the stars' twinkle.
    /// </summary>
    public double IdleFramesPerSecond = 10;

    /// <summary>The same by day, when nothing at all moves in a still picture: now and then, in case the window was covered.</summary>
    public double StillDayFramesPerSecond = 2;

    /// <summary>Which path draws the particles: by the OpenGL driver (a GPU, or the CPU under a software rasteriser), or forced.</summary>
    public RendererChoice Renderer = RendererChoice.Auto;

    /// <summary>Open the sound card (a silent device stands in when there is none, or when this is off).</summary>
    public bool Sound = true;

    /// <summary>Where F12 puts screenshots: the pictures folder's Fireworks folder unless set.</summary>
    public string ScreenshotFolder = PicturesFolder();

    /// <summary>The user's pictures folder's Fireworks folder (on Linux $XDG_PICTURES_DIR, by default ~/Pictures).</summary>
    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (pictures.Length == 0) pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Fireworks");
    }

    /// <summary>The window's top-left corner on the desktop (kept only when it lies on the monitor); none lets the system place it.</summary>
    public (int X, int Y)? Position;

    /// <summary>Start in fullscreen (borderless, the size of the monitor).</summary>
    public bool Fullscreen;

    /// <summary>Where the player is told about the devices (no sound card); the command line sets its standard output.</summary>
    public TextWriter Notices = TextWriter.Null;
}

/// <summary>
/// The raylib backend of the frame loop: the desktop window, its mouse, keyboard and touch devices,
/// the sound card, and the renderer that draws the world's latest state once per displayed frame.
/// A player's window (<see cref="DesktopHostOptions.Paced"/>) holds its frames to the player's cap
/// where the display's sync does not, leaves a picture that would come out the same undrawn (drawing
/// it again at the idle rate), and, once nothing has moved a while, sleeps until the player does
/// something. The loop itself, and the host keys, are the engine's (<see cref="FrameLoop"/>, <see cref="HostKeys"/>).
/// </summary>
public sealed class DesktopHost : IBackend, IDisposable
{
    private readonly DesktopHostOptions _options;
    private readonly WorkerPool _workers = new();
    private readonly WorldRenderer _renderer;
    private readonly FrameReadout _readout = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RaylibInputSource _devices = new();
    private readonly IAudioDevice _audio;
    private readonly Screenshots _screenshots;
    private readonly DirectoryInfo _raylibFolder;
    private readonly FrameSchedule _schedule = new();
    private readonly PictureWatch _picture = new();
    // A redraw at the idle rate comes due within this of its time: the frames are paced by the same rate.
    private const double IdleSlack = 0.004;

    private DesktopHost(DesktopHostOptions options, DirectoryInfo raylibFolder)
    {
        _options = options;
        _raylibFolder = raylibFolder;
        _screenshots = new Screenshots(options.ScreenshotFolder);
        _renderer = new WorldRenderer(_workers, OpenGlDriver.UseGpu(options.Renderer));
        _audio = options.Sound ? RaylibAudioDevice.OpenOrSilent(options.Notices) : new SilentAudioDevice();
        var corner = Raylib_cs.Raylib.GetWindowPosition();
        Windowed = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), (int)corner.X, (int)corner.Y);
    }

    public WorldRenderer Renderer => _renderer;

    /// <summary>The threads of the frame's short parallel jobs, lent to the renderer and, by the frame loop, to the world's step.</summary>
    public WorkerPool Workers => _workers;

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
        // The engine's code compiles while the window opens, so the first burst is not held up by it.
        CodeWarmUp.Start(typeof(World).Assembly, typeof(DesktopHost).Assembly);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        if (WindowPreflight.Problem() is { } refused)
        {
            problem = $"no display found ({refused})";
            return null;
        }
        // raylib saves a picture of its own on F12 into the folder it was started in, over any file
        // of that name; it starts in a folder of its own, which goes when the window closes.
        var raylibFolder = Directory.CreateTempSubdirectory("fireworks-raylib-");
        string start = Environment.CurrentDirectory;
        Environment.CurrentDirectory = raylibFolder.FullName;
        try
        {
            Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = start;
        }
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            raylibFolder.Delete(recursive: true);
            problem = "no display found (the window could not be opened)";
            return null;
        }
        Raylib_cs.Raylib.SetWindowMinSize(480, 270);
        if (options.FitsMonitor) FitWindow();
        PlaceWindow(options);
        // Escape belongs to the game (back to the menu), not to raylib's quit.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        problem = "";
        var host = new DesktopHost(options, raylibFolder);
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        return host;
    }

    /// <summary>Shrinks a window that does not fit on its monitor to the monitor's size, side by side.</summary>
    private static void FitWindow()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int width = Raylib_cs.Raylib.GetMonitorWidth(monitor), height = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        int windowWidth = Raylib_cs.Raylib.GetScreenWidth(), windowHeight = Raylib_cs.Raylib.GetScreenHeight();
        // A monitor of unknown size (0) leaves the window as it is.
        if (width <= 0 || height <= 0 || (windowWidth <= width && windowHeight <= height)) return;
        Raylib_cs.Raylib.SetWindowSize(Math.Min(windowWidth, width), Math.Min(windowHeight, height));
    }

    /// <summary>Puts the window where it was last time, if that still lies on the monitor.</summary>
    private static void PlaceWindow(DesktopHostOptions options)
    {
        if (options.Position is var (x, y))
        {
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
            int width = Raylib_cs.Raylib.GetMonitorWidth(monitor), height = Raylib_cs.Raylib.GetMonitorHeight(monitor);
            // At least a corner of the title bar must stay on the monitor to be grabbed.
            if (x >= origin.X && y >= origin.Y && x < origin.X + width - 64 && y < origin.Y + height - 64) Raylib_cs.Raylib.SetWindowPosition(x, y);
        }
    }

    public bool IsFullscreen => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's size and top-left corner the last time a frame was drawn outside fullscreen.</summary>
    public (int Width, int Height, int X, int Y) Windowed { get; private set; }

    public double Clock => _clock.Elapsed.TotalSeconds;

    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public IInputSource Devices => _devices;

    public IAudioDevice Audio => _audio;

    /// <summary>Why the picture of a capture path (--screenshot) was not written; empty when it was.</summary>
    public string CaptureProblem { get; private set; } = "";

    /// <summary>Raised on the frame loop's thread, in a frame after F12, when the screenshot is written or has failed.</summary>
    public event Action<ScreenshotNotice>? ScreenshotDone;

    public void ToggleFullscreen() => Raylib_cs.Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// Draws the world and the readout, saves the pictures asked for, and presents the frame
    /// (raylib reads the devices anew while presenting).
    /// </summary>
    public DrawResult Draw(World world, in DrawRequest request)
    {
        foreach (var notice in _screenshots.Finished())
        {
            world.GetOrAddSystem<ScreenNotes>().Post(notice.Note);
            ScreenshotDone?.Invoke(notice);
        }
        double started = Clock;
        // A paced window leaves a picture that would come out the same on screen, drawing it again only at its idle rate.
        var pictures = world.GetSystem<ScenePictures>();
        bool skip = _options.Paced && !_picture.Changed(world, Clock, _devices.Events) && request.CapturePath is null && !request.Screenshot
            && !(pictures is { Waiting: true })
            && _picture.SinceDrawn(Clock) < 1.0 / IdleRate(world) - IdleSlack;
        if (skip)
        {
            Raylib_cs.Raylib.PollInputEvents();
            Pace(world);
            return new DrawResult(0, 0, false);
        }
        long t0 = Stopwatch.GetTimestamp();
        if (!IsFullscreen)
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            Windowed = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
        Raylib_cs.Raylib.BeginDrawing();
        _renderer.Draw(world, pictures is { Waiting: true } ? () => TakePictures(pictures) : null);
        if (request.ShowReadout) _readout.Draw(_renderer.Font, _renderer, world.Time.Drawing, world.GetSystem<ParticleSystem>(), world.GetSystem<PointerSystem>()?.Layout);
        bool saved = false;
        if (request.CapturePath is not null || request.Screenshot) Rlgl.DrawRenderBatchActive();
        if (request.CapturePath is { } path)
        {
            saved = Screenshots.SaveNow(path, out var problem);
            CaptureProblem = saved ? "" : problem;
        }
        if (request.Screenshot) _screenshots.Take();
        long t1 = Stopwatch.GetTimestamp();
        Raylib_cs.Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        if (_options.Paced)
        {
            _picture.Drawn(started);
            Pace(world);
        }
        return new DrawResult(Ms(t0, t1), Ms(t1, t2), saved);
    }

    /// <summary>Waits for the next frame: at the player's cap, or, once the picture, the sound and the player have been still a while, at the idle rate, woken by the player.</summary>
    private void Pace(World world)
    {
        int cap = world.Settings.Get<FrameCap>().FramesPerSecond;
        double fps = cap > 0 ? cap : DisplayRate();
        // A sound playing keeps the steps on time with it (music a show is lit to), whatever the picture does.
        bool quiet = _picture.Quiet(Clock) && world.GetSystem<AudioSystem>() is not { Mixer.ActiveVoices: > 0 };
        double wait = _schedule.Next(Clock, quiet ? Math.Min(fps, IdleRate(world)) : fps);
        if (wait <= 0) return;
        if (!quiet) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (_devices.WaitForInput(wait, () => Clock)) _schedule.Restart();
    }

    /// <summary>How often a still picture is drawn again: for the stars while they are out, seldom by day.</summary>
    private double IdleRate(World world) =>
        world.GetSystem<SkyState>() is { DayAmount: >= 1f } ? _options.StillDayFramesPerSecond : _options.IdleFramesPerSecond;

    /// <summary>The refresh rate of the monitor the window is on; 60 where it is not known (a virtual display).</summary>
    private static double DisplayRate()
    {
        int rate = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    /// <summary>Answers the pictures of the scene asked for from the scene drawn so far, shrunk and encoded on a worker thread.</summary>
    private static void TakePictures(ScenePictures pictures)
    {
        Rlgl.DrawRenderBatchActive();
        var frame = ScreenPixels.Read();
        foreach (var wanted in pictures.TakeWaiting())
            Task.Run(() =>
            {
                var rgba = ScenePictures.Fit(frame.Rgba, frame.Width, frame.Height, bottomUp: true, wanted.Width, wanted.Height);
                pictures.Answer(wanted, PngEncoder.Encode(rgba, wanted.Width, wanted.Height));
            });
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void Dispose()
    {
        // A screenshot taken just before quitting is still written.
        var waited = Stopwatch.StartNew();
        while (_screenshots.Busy && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(10);
        foreach (var notice in _screenshots.Finished()) ScreenshotDone?.Invoke(notice);
        _audio.Dispose();
        _renderer.Dispose();
        _workers.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        try { _raylibFolder.Delete(recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
