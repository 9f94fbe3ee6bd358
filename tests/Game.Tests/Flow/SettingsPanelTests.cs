/*
 * Plays the settings dialog through PlayerDriver, which taps, drags, turns the wheel and presses
 * keys in the full scene. Each test waits for the scene to start, opens the dialog by its button,
 * acts on a control found by its path under Box, and reads the result from the system or component
 * it governs, not only from the label.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Pointer;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

/// <summary>
/// The settings dialog of the real game scene, with the mouse: a slider dragged sets its volume, the
/// buttons go round the frame caps, the qualities and the show camera, each taking at once in the
/// world; it opens from the menu as from the game screen, and Escape closes it alone.
/// </summary>
public class SettingsPanelTests
{
    /// <summary>
    /// Ends in a slash so that a control's name can be appended directly.
    /// </summary>
    private const string Box = "Canvas/Dialogs/Settings/Box/";

    /// <summary>
    /// Gives the slider's left and right edges and its middle height as laid out on the screen, so
    /// the gestures follow the layout instead of fixed pixels. The dialog must be open and laid out
    /// first, or no rectangle is found and the assertion fails.
    /// </summary>
    private static (float left, float right, float y) SliderSpan(PlayerDriver player, string name)
    {
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(player.World.Find(Box + name)!, out var rect));
        return (rect.X, rect.Right, rect.Center.Y);
    }

    [Fact]
    public void DraggingASliderSetsItsVolumeAndTheWheelSteps()
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        player.TapUi("Canvas/MenuPanel/Settings");
        Assert.True(SettingsPanel.Instance!.Showing);
        var audio = player.World.GetOrAddSystem<AudioSystem>();

        var (left, right, y) = SliderSpan(player, "Master");
        // The drag begins 5 pixels inside the right edge, to be sure of hitting the slider, and
        // ends a quarter of the way along. On a slider from 100 to 500 that is 200, which must
        // read as 0.25.
        player.Drag(new Vector2(right - 5, y), new Vector2(left + (right - left) * 0.25f, y), frames: 10);
        Assert.Equal(0.25f, audio.MasterVolume, 2);
        (left, right, y) = SliderSpan(player, "Music");
        // The left edge itself is the zero end, so a single tap there must mute the music and show
        // 0 %.
        player.Tap(new Vector2(left, y));
        Assert.Equal(0f, audio.MusicVolume, 2);
        Assert.Equal("0 %", player.World.Find(Box + "MusicValue")!.GetComponent<Engine.UI.Text>()!.Value);
        (left, right, y) = SliderSpan(player, "Effects");
        // One wheel notch down takes the effects volume to 0.95, a step of 0.05 from full.
        player.Wheel(new Vector2((left + right) / 2, y), -1f);
        Assert.Equal(0.95f, audio.EffectsVolume, 2);
        // Master is read again after the other two sliders moved: still 0.25, times 4 is 1, so
        // they did not disturb it.
        Assert.Equal(1f, audio.MasterVolume * 4f, 2);
    }

    [Fact]
    public void TheChoicesGoRoundAndTakeAtOnce()
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        player.TapUi("Canvas/MenuPanel/Settings");
        var caps = new List<int>();
        // The cap is read straight after each tap, without waiting, which is how the test shows
        // that a choice takes at once. The fifth tap has to reach DisplayRate, after 144.
        for (int i = 0; i < 5; i++)
        {
            player.TapUi(Box + "FrameCap");
            caps.Add(player.World.Settings.Get<FrameCap>().FramesPerSecond);
        }
        Assert.Equal(new[] { 30, 60, 120, 144, FrameCap.DisplayRate }, caps);

        var qualities = new List<ParticleQuality>();
        // High comes after Low, so the third tap proves that the choice wraps round.
        for (int i = 0; i < 3; i++)
        {
            player.TapUi(Box + "Quality");
            qualities.Add(player.World.GetOrAddSystem<ParticleSystem>().Quality);
        }
        Assert.Equal(new[] { ParticleQuality.Medium, ParticleQuality.Low, ParticleQuality.High }, qualities);

        var framing = player.World.MainCamera!.GetComponent<ShowCamera>()!;
        // Checked before the tap, so that the false afterwards can only come from the button.
        Assert.True(framing.framing);
        player.TapUi(Box + "ShowCamera");
        Assert.False(framing.framing);
        Assert.Equal("Stays where you put it", player.World.Find(Box + "ShowCamera/Label")!.GetComponent<Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void EscapeClosesTheSettingsAndLeavesTheScreenAsItWas()
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        // Spawns the first firework of the list before going to the game screen, so the dialog
        // opens over a game in progress.
        Fireworks.Game.Placement.PyrotechnicsController.Instance!.SelectAndSpawnPref(Catalogue.BuiltInContent.Catalogue.InListOrder.First().Id);
        UIController.Instance!.ToGame();
        player.WaitSeconds(1);
        player.TapUi("Canvas/GamePanel/ShowTools/Settings");
        Assert.True(SettingsPanel.Instance!.Showing);
        player.Keys("Escape");
        Assert.False(SettingsPanel.Instance.Showing);
        // Escape must be used up by the dialog; had it also acted on the screen beneath, the state
        // might no longer be InGame.
        Assert.Equal(GameState.InGame, MainController.state);
    }
}
