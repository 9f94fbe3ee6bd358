using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Flow;

/// <summary>
/// The keys of the screens. Escape closes what holds the keyboard (a dialog: <see cref="KeyFocus"/>),
/// else goes back to the menu from the game, and quits from the menu. F1 or "?" shows the controls.
/// In the menu the arrows, Page Up and Page Down, Home and End go over the firework list and Enter
/// picks (<see cref="UIController.MenuKey"/>); in the game screen R puts the view back as the
/// firework was framed. The shortcuts stay off while something holds the keyboard or a name is being typed.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public const string BackKey = "Escape";
    public const string ResetViewKey = "R", ControlsKey = "F1";

    private static readonly string[] MenuKeys = { "Up", "Down", "Left", "Right", "PageUp", "PageDown", "Home", "End", "Enter" };

    protected override void OnFrame()
    {
        var input = LiveWorld.Input;
        if (input.WasKeyPressed(BackKey))
        {
            Back();
            return;
        }
        if (KeyFocus.Held || input.Typing) return;
        if (input.WasKeyPressed(ControlsKey) || input.Text.Contains('?'))
        {
            if (ControlsOverlay.Instance != null) ControlsOverlay.Instance.Show();
            return;
        }
        if (MainController.state == GameState.InGame && input.WasKeyPressed(ResetViewKey)) ResetView();
        if (MainController.state == GameState.InMenu && UIController.Instance != null)
            foreach (var key in input.KeysPressed)
                if (Array.IndexOf(MenuKeys, key) >= 0) UIController.Instance.MenuKey(key);
    }

    private static void Back()
    {
        if (KeyFocus.Escape()) return;
        if (MainController.state == GameState.InGame && UIController.Instance != null) UIController.Instance.ToMenu();
        else if (MainController.Instance != null) MainController.Instance.Exit();
    }

    private static void ResetView()
    {
        var camera = CamController.Instance;
        if (camera == null) return;
        bool wide = camera.Mode == CameraMode.View;
        camera.ResetView();
        var ui = UIController.Instance;
        if (ui == null) return;
        if (wide) ui.SetCamViewMode();
        else ui.SetCamObjectMode();
    }
}
