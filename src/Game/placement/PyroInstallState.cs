namespace Fireworks.Game.Placement;

/// <summary>Whether a firework may be set down where it stands, or already has been.</summary>
public enum PyroInstallState
{
    CanBeInstalled = 1,
    NotCanBeInstalled = 2,
    Installed = 3,
}
