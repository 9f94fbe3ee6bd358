namespace Fireworks.Game.Flow;

/// <summary>Whether the player is in the menu or watching the game screen.</summary>
public enum GameState
{
    InMenu = 1,
    InGame = 2,
}
