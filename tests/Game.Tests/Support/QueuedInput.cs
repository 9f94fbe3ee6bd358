using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Game.Tests.Support;

/// <summary>Input frames handed out one per world step; an idle frame of the same screen when the queue is empty.</summary>
public sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputFrame> _frames = new();

    public QueuedInput(int screenWidth, int screenHeight) => Idle = new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight };

    public InputFrame Idle { get; }

    public void Enqueue(InputFrame frame) => _frames.Enqueue(frame);

    /// <summary>A frame of this screen with the given fingers.</summary>
    public InputFrame Touches(params Touch[] touches) => Idle with { Touches = touches };

    /// <summary>A frame of this screen with the mouse in the given state.</summary>
    public InputFrame Mouse(Vector2 pointer, bool held = false, bool shift = false, float wheel = 0f) =>
        Idle with { PointerPosition = pointer, PrimaryHeld = held, LeftShift = shift, WheelDelta = new Vector2(0f, wheel) };

    public InputFrame Next(float frameSeconds) => _frames.Count > 0 ? _frames.Dequeue() : Idle;
}
