using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Raylib.Audio;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App;

/// <summary>
/// Puts the game together for the desktop: the content (built-in, the player's folder, --content),
/// the window, the sound, the ad host, the input (mouse as touches; recorded or replayed), and the
/// game scene; then runs it until the window closes or the game quits.
/// </summary>
public static class GameLauncher
{
    public sealed record Settings(ulong Seed, string? ContentDir, string? ReplayPath, string? RecordPath, bool SoundDelay, DesktopHostOptions Window, string? ShowPath = null);

    public static int Run(Settings settings, Func<World, bool> applyHost)
    {
        InputReplay? replay = null;
        if (settings.ReplayPath is { } replayPath)
        {
            try { replay = new InputReplay(replayPath); }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine($"fireworks: --replay {e.Message}");
                return Cli.UsageError;
            }
        }

        var assets = new AssetRegistry(ContentRoot.Default(settings.ContentDir), CheckCommand.GameAssemblies);
        // Built-in content is checked by the tests; an error here is a file of the player's, which is skipped.
        foreach (var error in assets.LoadAll().Errors) Console.Error.WriteLine($"skipped: {error}");

        using var host = DesktopHost.Open(settings.Window, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"fireworks: {problem}");
            return PlayCommand.NoDisplay;
        }
        using var sound = RaylibAudioDevice.OpenOrSilent(Console.Out);
        var world = new World(settings.Seed);
        var audio = world.GetOrAddSystem<AudioSystem>();
        audio.UseDevice(sound);
        audio.SoundDelay = settings.SoundDelay;
        settings.Window.SetMuted = muted => audio.Muted = muted;
        if (!applyHost(world)) return Cli.UsageError;

        InputRecorder? recorder = null;
        settings.Window.ComposeInput = devices =>
        {
            IInputSource raw = replay ?? devices;
            if (replay is null && settings.RecordPath is { } recordPath) raw = recorder = new InputRecorder(devices, recordPath);
            return new MouseTouchEmulation(raw);
        };
        // The game measures the screen when its scene loads.
        var (width, height) = replay is null ? DesktopHost.ScreenSize : (replay.ScreenWidth, replay.ScreenHeight);
        world.Input.Apply(new InputFrame { ScreenWidth = width, ScreenHeight = height });

        if (!GameSession.Start(world, assets, Console.Error)) return 1;
        if (settings.ShowPath is { } show) ShowLaunch.Open(world, show, show, Console.Error);
        try
        {
            return host.Run(world);
        }
        finally
        {
            recorder?.Dispose();
        }
    }
}
