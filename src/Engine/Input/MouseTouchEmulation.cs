using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>
/// Makes touches from a mouse-only source, so the game's touch gestures work on a desktop:
/// <list type="bullet">
/// <item>The left button drives finger 0: Began in the frame it goes down, Moved (or Stationary
/// when the pointer did not move) while held, Ended in the frame it comes up; each delta is the
/// pointer's move since the previous frame.</item>
/// <item>A wheel turn becomes a short two-finger pinch centred on the pointer: both fingers
/// begin <see cref="PinchStartDistance"/> apart on a horizontal line, then move in phase Moved
/// for a few frames, apart for a turn up and together for a turn down, by
/// <see cref="PinchPixelsPerNotch"/> of finger distance per notch at most
/// <see cref="PinchStepPixels"/> per frame, and end in the frame after. Further turns during the
/// pinch lengthen it. The fingers never come closer than <see cref="PinchMinDistance"/>.</item>
/// <item>While the button is held the wheel makes no pinch (finger 0 belongs to the drag), and a
/// press during a pinch ends the pinch at once; finger 0 then begins in the next frame.</item>
/// </list>
/// Every other value of the frame (the wheel delta too) passes through unchanged. Frames of the
/// source that already carry touches (a real touch screen) pass through untouched.
/// </summary>
public sealed class MouseTouchEmulation : IInputSource
{
    public const float PinchStartDistance = 200f;
    public const float PinchPixelsPerNotch = 60f;
    public const float PinchStepPixels = 12f;
    public const float PinchMinDistance = 20f;

    private readonly IInputSource _source;
    private bool _fingerDown;
    private Vector2 _lastPointer;
    private bool _pinching;
    private Vector2 _pinchCentre;
    private float _pinchDistance;
    private float _pinchPending;

    public MouseTouchEmulation(IInputSource source) => _source = source;

    public InputFrame Next(float frameSeconds)
    {
        var frame = _source.Next(frameSeconds);
        if (frame.Touches.Length > 0) return frame;
        var touches = _pinching ? Pinch(frame) : Finger(frame);
        _lastPointer = frame.PointerPosition;
        return touches.Length == 0 ? frame : frame with { Touches = touches, TouchesFromMouse = true };
    }

    private Touch[] Finger(InputFrame frame)
    {
        var pos = frame.PointerPosition;
        if (_fingerDown)
        {
            var delta = pos - _lastPointer;
            if (!frame.PrimaryHeld)
            {
                _fingerDown = false;
                return new[] { new Touch(0, pos, delta, TouchPhase.Ended) };
            }
            return new[] { new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved) };
        }
        if (frame.PrimaryHeld)
        {
            _fingerDown = true;
            return new[] { new Touch(0, pos, Vector2.Zero, TouchPhase.Began) };
        }
        if (frame.WheelDelta.Y != 0f)
        {
            _pinching = true;
            _pinchCentre = pos;
            _pinchDistance = PinchStartDistance;
            _pinchPending = frame.WheelDelta.Y * PinchPixelsPerNotch;
            return PinchTouches(0f, TouchPhase.Began);
        }
        return Array.Empty<Touch>();
    }

    private Touch[] Pinch(InputFrame frame)
    {
        _pinchPending += frame.WheelDelta.Y * PinchPixelsPerNotch;
        float step = Math.Clamp(_pinchPending, -PinchStepPixels, PinchStepPixels);
        step = MathF.Max(step, PinchMinDistance - _pinchDistance);
        if (frame.PrimaryHeld || step == 0f)
        {
            _pinching = false;
            _pinchPending = 0f;
            return PinchTouches(0f, TouchPhase.Ended);
        }
        _pinchDistance += step;
        _pinchPending -= step;
        return PinchTouches(step, TouchPhase.Moved);
    }

    /// <summary>Finger 0 left of the centre, finger 1 right of it; each moves by half the distance change.</summary>
    private Touch[] PinchTouches(float distanceChange, TouchPhase phase)
    {
        var half = new Vector2(_pinchDistance * 0.5f, 0f);
        var move = new Vector2(distanceChange * 0.5f, 0f);
        return new[]
        {
            new Touch(0, _pinchCentre - half, Vector2.Zero - move, phase),
            new Touch(1, _pinchCentre + half, move, phase),
        };
    }
}
