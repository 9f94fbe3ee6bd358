using Fireworks.Engine.Scene;

namespace Fireworks.Game.Flow;

/// <summary>Escape goes back to the menu from the game, and quits from the menu.</summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public const string BackKey = "Escape";

    protected override void OnFrame()
    {
        if (!LiveWorld.Input.WasKeyPressed(BackKey)) return;
        if (MainController.state == GameState.InGame && UIController.Instance != null) UIController.Instance.ToMenu();
        else if (MainController.Instance != null) MainController.Instance.Exit();
    }
}
