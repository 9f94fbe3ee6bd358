using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App;

/// <summary>
/// Puts the game together for the desktop: the content (built-in, the player's folder, --content),
/// the window with its sound, the ad host, the input (mouse as touches; recorded or replayed), and
/// the game scene; then runs the frame loop (<see cref="FrameLoop"/>) until the window closes or
/// the game quits.
/// </summary>
public static class GameLauncher
{
    /// <param name="Seed">The --seed given; none plays with the recording's seed (a replay) or 1.</param>
    public sealed record Settings(ulong? Seed, string? ContentDir, string? ReplayPath, string? RecordPath, bool SoundDelay, DesktopHostOptions Window, FrameLoopOptions Loop, bool ThenPlay = false, string? ShowPath = null);

    /// <summary>The names under which a recording keeps the settings it started with that change what the game does: the camera view, the particle quality, the show camera.</summary>
    public const string ViewSetting = "view", QualitySetting = "particle_quality", ShowCameraSetting = "show_camera";

    public static int Run(Settings settings, Func<World, bool> applyHost)
    {
        InputReplay? replay = null;
        if (settings.ReplayPath is { } replayPath)
        {
            try { replay = new InputReplay(replayPath); }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                Console.Error.WriteLine($"fireworks: --replay {e.Message}");
                return Cli.UsageError;
            }
        }

        var content = PlayerContent.Load(ContentRoot.Default(settings.ContentDir), CheckCommand.GameAssemblies);
        var assets = content.Assets;
        // Built-in content is checked by the tests; an error here is a file of the player's, which is skipped.
        var loaded = assets.LoadAll();
        foreach (var error in loaded.Errors.Concat(content.GaveWay)) Console.Error.WriteLine($"skipped: {error}");
        foreach (var warning in loaded.Warnings) Console.Error.WriteLine(warning);

        // A replay plays in a window of its recording's size, with its seed and view; a session of play starts as the last one ended.
        string settingsPath = PlayerSettings.DefaultPath();
        var remembered = PlayerSettings.Load(settingsPath, Console.Error);
        bool play = replay is null && settings.Loop.CapturePath is null;
        ulong seed = replay?.Seed ?? settings.Seed ?? 1;
        if (replay?.Seed is { } recorded && settings.Seed is { } given && given != recorded)
            Console.Error.WriteLine($"fireworks: {replay.Path} was recorded with --seed {recorded}; it replays with that seed, not {given}");
        if (replay is not null && replay.ScreenWidth > 0 && replay.ScreenHeight > 0) (settings.Window.Width, settings.Window.Height) = (replay.ScreenWidth, replay.ScreenHeight);
        else remembered.ApplyTo(settings.Window);
        var view = replay is null ? remembered : StartedWith(replay);
        var start = new RecordingStart(seed, Kept(view));

        InputRecorder? recorder = null;
        // Per step: the replay instead of the devices, or the devices, recorded when asked; then the mouse as touches.
        settings.Loop.ComposeInput = devices =>
        {
            IInputSource raw = replay ?? devices;
            if (replay is not null && settings.ThenPlay) replay.Then = devices;
            if (replay is null && settings.RecordPath is { } recordPath)
            {
                try { raw = recorder = new InputRecorder(devices, recordPath, start, Console.Error); }
                catch (IOException e) { Console.Error.WriteLine($"fireworks: {e.Message}; the game goes on without recording"); }
            }
            return new MouseTouchEmulation(raw);
        };
        var world = new World(seed);
        if (replay is not null) replay.Ended += () => EndOfReplay(world, settings);

        return RunWindow(settings.Window, settings.Loop, world, () =>
        {
            world.GetOrAddSystem<AudioSystem>().SoundDelay = settings.SoundDelay;
            if (!applyHost(world)) return Cli.UsageError;
            // The game measures the screen when its scene loads.
            var (width, height) = replay is null ? DesktopHost.ScreenSize : (replay.ScreenWidth, replay.ScreenHeight);
            world.Input.Apply(new InputFrame { ScreenWidth = width, ScreenHeight = height });
            if (!GameSession.Start(world, assets, Console.Error)) return 1;
            // The view a recording started from; the remembered sound too when playing.
            if (replay is null) remembered.ApplyTo(world);
            else view.ApplyTo(world);
            if (settings.ShowPath is { } show) ShowLaunch.Open(show, show, Console.Error);
            return null;
        }, host =>
        {
            recorder?.Dispose();
            // Tool runs (screenshots, replays) leave what the player set alone.
            if (play) remembered.ReadFrom(host, world).Save(settingsPath, Console.Error);
        });
    }

    /// <summary>The settings a recording started with that change what the game does, as <see cref="Kept"/> wrote them.</summary>
    private static PlayerSettings StartedWith(InputReplay replay) => new()
    {
        CameraView = replay.Start.GetValueOrDefault(ViewSetting, PlayerSettings.CloseUp),
        ParticleQuality = replay.Start.GetValueOrDefault(QualitySetting, PlayerSettings.High),
        ShowCamera = replay.Start.GetValueOrDefault(ShowCameraSetting, "on") == "on",
    };

    /// <summary>What a recording keeps of the settings it starts with, for a replay to start from them too.</summary>
    private static Dictionary<string, string> Kept(PlayerSettings view) => new()
    {
        [ViewSetting] = view.CameraView,
        [QualitySetting] = view.ParticleQuality,
        [ShowCameraSetting] = view.ShowCamera ? "on" : "off",
    };

    /// <summary>Says that the recording is over; the game ends there, unless the player takes over or a screenshot was still to come.</summary>
    private static void EndOfReplay(World world, Settings settings)
    {
        float time = (float)world.Time.PreciseTime;
        if (settings.ThenPlay)
        {
            Console.Out.WriteLine($"fireworks: the replay of {settings.ReplayPath} ended at {time:0.0} s; over to you");
            return;
        }
        if (settings.Loop.CapturePath is { } shot)
        {
            Console.Error.WriteLine($"fireworks: the replay of {settings.ReplayPath} ended at {time:0.0} s, before the screenshot at {settings.Loop.CaptureAfter:0.0} s; no picture was saved to {shot}");
            world.Quit(1);
            return;
        }
        Console.Out.WriteLine($"fireworks: the replay of {settings.ReplayPath} ended at {time:0.0} s");
        world.Quit();
    }

    /// <summary>
    /// Opens the window and runs <paramref name="world"/> in the frame loop; <paramref name="prepare"/>
    /// runs once the loop has given the world its input and sound, and ends the run early with an exit code of its own.
    /// </summary>
    public static int RunWindow(DesktopHostOptions window, FrameLoopOptions options, World world, Func<int?>? prepare = null, Action<DesktopHost>? finished = null)
    {
        // A picture after so much game time is taken as fast as the frames come.
        if (options.CapturePath is not null || options.Lockstep) window.Paced = false;
        using var host = DesktopHost.Open(window, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"fireworks: {problem}");
            return PlayCommand.NoDisplay;
        }
        var loop = new FrameLoop(host, world, options);
        try
        {
            if (prepare?.Invoke() is { } early) return early;
            // Where each F12 picture went, or why it did not.
            host.ScreenshotDone += notice => (notice.Path is null ? Console.Error : Console.Out).WriteLine($"fireworks: {notice}");
            int code = loop.Run();
            if (loop.CaptureFailed) Console.Error.WriteLine($"fireworks: could not write the screenshot to {options.CapturePath}: {host.CaptureProblem}");
            return code;
        }
        finally
        {
            finished?.Invoke(host);
        }
    }
}
