namespace Fireworks.Game.Placement;

/// <summary>Where the pointer is while a placement preview is dragged: the middle of the screen, an edge band after the middle, or an edge band first.</summary>
public enum LayoutScreenZone
{
    SpawnZone = 1,
    MoveZone = 2,
    NoZone = 3,
}
