using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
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

    /// <summary>
    /// The sound as it was left (muted, its volumes), the frame cap, the particle quality and the
    /// show camera; the first firework picked opens in the wide view when that was the last one chosen.
    /// </summary>
    public void ApplyTo(World world)
    {
        var audio = world.GetOrAddSystem<AudioSystem>();
        audio.Muted = Muted;
        (audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume) = (MasterVolume, EffectsVolume, MusicVolume);
        world.Settings.Get<FrameCap>().FramesPerSecond = FrameCap;
        world.GetOrAddSystem<ParticleSystem>().Quality = QualityOf(ParticleQuality);
        var camera = world.MainCamera;
        var framing = camera != null ? camera.GetComponent<ShowCamera>() : null;
        if (framing != null) framing.framing = ShowCamera;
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

    /// <summary>The settings as the session leaves them: sound, fullscreen, the window as it last was outside fullscreen, the camera view, the settings dialog's choices.</summary>
    public PlayerSettings ReadFrom(DesktopHost host, World world)
    {
        var (width, height, x, y) = host.Windowed;
        return ReadFrom(world) with
        {
            Fullscreen = host.IsFullscreen,
            Width = Math.Clamp(width, MinWidth, MaxSize),
            Height = Math.Clamp(height, MinHeight, MaxSize),
            Position = new[] { x, y },
        };
    }

    /// <summary>What the world holds of the settings: the sound, the camera view, the frame cap, the particles, the show camera.</summary>
    public PlayerSettings ReadFrom(World world)
    {
        var camera = CamController.Instance;
        var audio = world.GetSystem<AudioSystem>();
        var main = world.MainCamera;
        var framing = main != null ? main.GetComponent<ShowCamera>() : null;
        return this with
        {
            Muted = audio is { Muted: true },
            MasterVolume = audio is null ? MasterVolume : audio.MasterVolume,
            EffectsVolume = audio is null ? EffectsVolume : audio.EffectsVolume,
            MusicVolume = audio is null ? MusicVolume : audio.MusicVolume,
            FrameCap = world.Settings.Get<FrameCap>().FramesPerSecond,
            ParticleQuality = world.GetSystem<ParticleSystem>() is { } particles ? NameOf(particles.Quality) : ParticleQuality,
            ShowCamera = framing == null ? ShowCamera : framing.framing,
            CameraView = camera == null ? CameraView : camera.Mode == CameraMode.View ? Wide : CloseUp,
        };
    }

    private static Engine.Particles.ParticleQuality QualityOf(string name) => name switch
    {
        Low => Engine.Particles.ParticleQuality.Low,
        Medium => Engine.Particles.ParticleQuality.Medium,
        _ => Engine.Particles.ParticleQuality.High,
    };

    private static string NameOf(Engine.Particles.ParticleQuality quality) => quality switch
    {
        Engine.Particles.ParticleQuality.Low => Low,
        Engine.Particles.ParticleQuality.Medium => Medium,
        _ => High,
    };
}
