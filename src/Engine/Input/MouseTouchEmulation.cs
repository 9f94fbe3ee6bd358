using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>
/// Makes touches from a mouse-only source, so the game's touch gestures work on a desktop:
/// <list type="bullet">
/// <item>The left button drives finger 0: Began in the frame it goes down, Moved (or Stationary
/// when the pointer did not move) while held, Ended in the frame it comes up; each delta is the
/// pointer's move since the previous frame.</item>
/// <item>The wheel becomes two-finger pinches centred on the pointer, one for each notch. A
/// gesture recognizer measures a pinch from its first moving frame and reports the change since
/// then in every later one, so each pinch is four frames: Began, a small lead-in move that sets
/// the baseline, one move by the notch's distance (the only change reported), Ended. A notch is
/// <see cref="NotchShareOfWidth"/> of the screen width of finger distance (so it zooms the same on
/// any screen once the recognizer scales it), apart for a turn up and together for a turn down.
/// Turns add up: several notches in one frame make as many pinches in a row, and fine touchpad
/// steps gather until they make a move of at least <see cref="MinPinchPixels"/> (more than a
/// parallel two-finger move may differ by), so any total of turning zooms by the same amount.</item>
/// <item>While the button is held the wheel makes no pinch (finger 0 belongs to the drag), and a
/// press during a pinch ends the pinch at once, dropping the turns still waiting; finger 0 then
/// begins in the next frame.</item>
/// </list>
/// Every other value of the frame (the wheel delta too) passes through unchanged. Frames of the
/// source that already carry touches (a real touch screen) pass through untouched.
/// </summary>
public sealed class MouseTouchEmulation : IInputSource
{
    public const float NotchShareOfWidth = 0.04f;
    public const float MinPinchPixels = 3f;
    public const float LeadInPixels = 4f;

    private enum PinchStep { None, Began, LeadIn, Move }

    private readonly IInputSource _source;
    private bool _fingerDown;
    private Vector2 _lastPointer;
    private PinchStep _pinch;
    private Vector2 _pinchCentre;
    private float _pinchDistance;
    private float _pinchMove;
    private float _pendingPixels;

    public MouseTouchEmulation(IInputSource source) => _source = source;

    /// <summary>Finger distance of one wheel notch on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static float NotchPixels(int screenWidth) => NotchShareOfWidth * screenWidth;

    public InputFrame Next(float frameSeconds)
    {
        var frame = _source.Next(frameSeconds);
        if (frame.Touches.Length > 0) return frame;
        if (!frame.PrimaryHeld) _pendingPixels += frame.WheelDelta.Y * NotchPixels(frame.ScreenWidth);
        var touches = _pinch != PinchStep.None ? Pinch(frame) : Finger(frame);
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
            _pendingPixels = 0f;
            return new[] { new Touch(0, pos, Vector2.Zero, TouchPhase.Began) };
        }
        return MathF.Abs(_pendingPixels) >= MinPinchPixels ? BeginPinch(frame) : Array.Empty<Touch>();
    }

    /// <summary>Takes up to one notch of the waiting turns and puts two fingers down far enough apart to close by it.</summary>
    private Touch[] BeginPinch(InputFrame frame)
    {
        float notch = NotchPixels(frame.ScreenWidth);
        _pinchMove = Math.Clamp(_pendingPixels, -notch, notch);
        _pendingPixels -= _pinchMove;
        _pinch = PinchStep.Began;
        _pinchCentre = frame.PointerPosition;
        _pinchDistance = 3f * notch + 2f * LeadInPixels;
        return PinchTouches(0f, TouchPhase.Began);
    }

    private Touch[] Pinch(InputFrame frame)
    {
        if (frame.PrimaryHeld)
        {
            _pinch = PinchStep.None;
            _pendingPixels = 0f;
            return PinchTouches(0f, TouchPhase.Ended);
        }
        switch (_pinch)
        {
            case PinchStep.Began:
                _pinch = PinchStep.LeadIn;
                return PinchTouches(MathF.CopySign(LeadInPixels, _pinchMove), TouchPhase.Moved);
            case PinchStep.LeadIn:
                _pinch = PinchStep.Move;
                return PinchTouches(_pinchMove, TouchPhase.Moved);
            default:
                _pinch = PinchStep.None;
                return PinchTouches(0f, TouchPhase.Ended);
        }
    }

    /// <summary>Finger 0 left of the centre, finger 1 right of it; each moves by half the distance change.</summary>
    private Touch[] PinchTouches(float distanceChange, TouchPhase phase)
    {
        _pinchDistance += distanceChange;
        var half = new Vector2(_pinchDistance * 0.5f, 0f);
        var move = new Vector2(distanceChange * 0.5f, 0f);
        return new[]
        {
            new Touch(0, _pinchCentre - half, Vector2.Zero - move, phase),
            new Touch(1, _pinchCentre + half, move, phase),
        };
    }
}
