using Fireworks.Engine.Audio;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.App;

// Putting the remembered settings into a session, and reading them back out of it at the end.
public sealed partial record PlayerSettings
{
    /// <summary>The window opens at the remembered size and place, in fullscreen when it was left so.</summary>
    public void ApplyTo(DesktopHostOptions window)
    {
        window.Width = Width;
        window.Height = Height;
        window.Position = Position is [var x, var y] ? (x, y) : null;
        window.Fullscreen = Fullscreen;
    }

    /// <summary>Mutes the world's sound when it was muted; the first firework picked opens in the wide view when that was the last one chosen.</summary>
    public void ApplyTo(World world)
    {
        world.GetOrAddSystem<AudioSystem>().Muted = Muted;
        if (CameraView != Wide) return;
        // After the camera has framed the firework (in the close-up, as every pick does).
        Action<Pyrotechnics>? once = null;
        once = _ =>
        {
            PyrotechnicsController.OnFrameSpawnedPyro -= once;
            if (UIController.Instance != null) UIController.Instance.SetCamViewMode();
        };
        PyrotechnicsController.OnFrameSpawnedPyro += once;
    }

    /// <summary>The settings as the session leaves them: sound, fullscreen, the window as it last was outside fullscreen, the camera view.</summary>
    public PlayerSettings ReadFrom(DesktopHost host, World world)
    {
        var (width, height, x, y) = host.Windowed;
        var camera = CamController.Instance;
        return this with
        {
            Muted = world.GetSystem<AudioSystem>() is { Muted: true },
            Fullscreen = host.IsFullscreen,
            Width = Math.Clamp(width, MinWidth, MaxSize),
            Height = Math.Clamp(height, MinHeight, MaxSize),
            Position = new[] { x, y },
            CameraView = camera == null ? CameraView : camera.Mode == CameraMode.View ? Wide : CloseUp,
        };
    }
}
