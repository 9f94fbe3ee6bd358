using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Flow;

/// <summary>
/// The settings dialog, from the menu and the game screen: the master, effects and music volumes
/// (sliders), the frame cap (the display's rate, or 30, 60, 120 or 144 frames a second), the
/// particle quality (high, medium, low) and whether lighting a firework frames its show. Each takes
/// at once, in the world where it acts (the sound, the window's pacing, the particles, the show
/// camera); the game remembers them as it remembers the rest. Modal, Escape or Close ends it.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public Slider? master;
    public Slider? effects;
    public Slider? music;
    public Text? frameCapText;
    public Text? qualityText;
    public Text? showCameraText;

    public static SettingsPanel? Instance { get; private set; }

    static SettingsPanel() => Singletons.Register(typeof(SettingsPanel), () => Instance = null);

    public bool Showing => SceneObject.ActiveSelf;

    protected override void OnCreate()
    {
        Instance = this;
        if (master != null) master.OnChanged += v => Audio.MasterVolume = v;
        if (effects != null) effects.OnChanged += v => Audio.EffectsVolume = v;
        if (music != null) music.OnChanged += v => Audio.MusicVolume = v;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private AudioSystem Audio => LiveWorld.GetOrAddSystem<AudioSystem>();

    private ParticleSystem Particles => LiveWorld.GetOrAddSystem<ParticleSystem>();

    /// <summary>The "Settings" buttons: shows the settings as they are now.</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (master != null) master.Value = Audio.MasterVolume;
        if (effects != null) effects.Value = Audio.EffectsVolume;
        if (music != null) music.Value = Audio.MusicVolume;
        ShowChoices();
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>The frame cap's button: the next rate, after the last back to the display's own.</summary>
    public void NextFrameCap()
    {
        var cap = LiveWorld.Settings.Get<FrameCap>();
        int at = FrameCap.Choices.ToList().IndexOf(cap.FramesPerSecond);
        cap.FramesPerSecond = at < 0 ? FrameCap.Choices[0] : at + 1 < FrameCap.Choices.Count ? FrameCap.Choices[at + 1] : FrameCap.DisplayRate;
        ShowChoices();
    }

    /// <summary>The quality's button: high, medium, low, high again.</summary>
    public void NextQuality()
    {
        Particles.Quality = Particles.Quality switch
        {
            ParticleQuality.High => ParticleQuality.Medium,
            ParticleQuality.Medium => ParticleQuality.Low,
            _ => ParticleQuality.High,
        };
        ShowChoices();
    }

    public void ToggleShowCamera()
    {
        var framing = Framing();
        if (framing != null) framing.framing = !framing.framing;
        ShowChoices();
    }

    private static ShowCamera? Framing()
    {
        var camera = CamController.Camera;
        return camera != null ? camera.GetComponent<ShowCamera>() : null;
    }

    private void ShowChoices()
    {
        int cap = LiveWorld.Settings.Get<FrameCap>().FramesPerSecond;
        if (frameCapText != null) frameCapText.Value = cap > 0 ? $"{cap} frames a second" : "The display's rate";
        if (qualityText != null) qualityText.Value = Particles.Quality.ToString();
        var framing = Framing();
        if (showCameraText != null) showCameraText.Value = framing == null || framing.framing ? "Frames each show" : "Stays where you put it";
    }
}
