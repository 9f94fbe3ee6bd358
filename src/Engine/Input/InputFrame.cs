using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>
/// Everything the input devices said in one frame. Sources produce these; the world copies one
/// into <see cref="InputState"/> at the start of each frame. It is also the unit of a recording.
/// </summary>
public sealed record InputFrame
{
    public Touch[] Touches { get; init; } = Array.Empty<Touch>();
    public bool PrimaryHeld { get; init; }
    public Vector2 PointerPosition { get; init; }
    public Vector2 WheelDelta { get; init; }
    public bool LeftShift { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Names of keys pressed this frame ("Escape", "F11", "M", ...).</summary>
    public string[] KeysPressed { get; init; } = Array.Empty<string>();
}

/// <summary>Gives the input of the next frame: the real devices, a script for tests, or a recording.</summary>
public interface IInputSource
{
    InputFrame Next(float frameSeconds);
}
