using Fireworks.Engine.Audio;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// The keys the host answers itself, read from each step's input so that one press acts once:
/// F3 shows or hides the frame readout, F11 switches fullscreen, F12 saves a screenshot with the
/// next drawn frame, M mutes or unmutes the world's sound (saying so in a screen note; not while a name is typed). Escape is the game's (back to the menu,
/// quit from it) and passes through untouched, like every other key.
/// </summary>
public sealed class HostKeys
{
    public bool ReadoutVisible { get; private set; }

    /// <summary>F12 was pressed since the last drawn frame.</summary>
    public bool ScreenshotWanted { get; set; }

    /// <summary>Acts on the keys of the step that just ran.</summary>
    public void Handle(World world, IBackend backend)
    {
        var input = world.Input;
        if (input.KeysPressed.Count == 0) return;
        if (input.WasKeyPressed("F3")) ReadoutVisible = !ReadoutVisible;
        if (input.WasKeyPressed("F11")) backend.ToggleFullscreen();
        if (input.WasKeyPressed("F12")) ScreenshotWanted = true;
        if (input.WasKeyPressed("M") && !input.Typing && world.GetSystem<AudioSystem>() is { } audio)
        {
            audio.Muted = !audio.Muted;
            world.GetOrAddSystem<ScreenNotes>().Post(audio.Muted ? "Sound off (M turns it on)" : "Sound on");
        }
    }
}
