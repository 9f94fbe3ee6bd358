namespace Fireworks.Game.CameraControl;

/// <summary>Object: orbit close around the firework. View: a spectator position farther away.</summary>
public enum CameraMode
{
    Object = 1,
    View = 2,
}
