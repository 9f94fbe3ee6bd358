/*
 * Picks a gesture from the number of touches and calls the matching protected virtual operation.
 * The base UpdateTouchHandler enters at UpdateTouches when touchControl is on; one touch goes to
 * UpdateOneFinger and two go to UpdateTwoFingers. What must survive between frames sits in the
 * press fields shared with the mouse path and in _swapLastDistance, where zero means none.
 */
using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Game.CameraControl;

// The touch path: one finger taps, double-taps and drags; two fingers move in parallel or pinch.
public partial class TouchHandler
{
    private void UpdateTouches()
    {
        var input = LiveWorld.Input;
        switch (input.TouchCount)
        {
            case <= 0:
                return;
            case 1:
                _swapLastDistance = 0f;
                UpdateOneFinger(input.GetTouch(0));
                return;
            case 2:
                UpdateTwoFingers(input.GetTouch(0), input.GetTouch(1));
                return;
            default:
                _swapLastDistance = 0f;
                return;
        }
    }

    private void UpdateOneFinger(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _mouseLeftStartPosition = touch.Position;
                // Also stores this press's time, so it must run once per touch-down. With the
                // default 0.1 s limit, presses at 2.00 and 2.08 make a double tap.
                float interval = PressInterval();
                // Only the touch-down frame's own delta is tested, not the distance between the taps.
                if (interval > 0f && touch.DeltaPosition.Length() <= _doubleClickMaxDistance && interval <= _doubleClickMaxTime)
                {
                    OnDoubleClick(touch);
                    OnDoubleClick_event?.Invoke(touch);
                }
                else OnClick(touch);
                break;
            case TouchPhase.Moved:
                if (StillNearPress(touch.Position)) return;
                // Clearing the start makes StillNearPress false, so a drag keeps reporting even
                // when the finger returns to where it began.
                _mouseLeftStartPosition = Vector2.Zero;
                OnMove(touch with { DeltaPosition = Scaled(touch.DeltaPosition) });
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _mouseLeftLastPosition = Vector2.Zero;
                _mouseLeftStartPosition = Vector2.Zero;
                OnCanceled(touch);
                break;
        }
    }

    private void UpdateTwoFingers(Touch a, Touch b)
    {
        if (a.Phase != TouchPhase.Moved || b.Phase != TouchPhase.Moved)
        {
            // A finger that rests for one frame ends the pinch; the next one measures from a new
            // distance.
            _swapLastDistance = 0f;
            return;
        }
        var touches = new[] { a, b };
        if (IsDoubleMove(new Vector3(a.DeltaPosition, 0f), new Vector3(b.DeltaPosition, 0f)))
        {
            OnDoubleMove(touches, Scaled((a.DeltaPosition + b.DeltaPosition) / 2f));
            return;
        }
        // A pinch reports the change since its first frame, not since the previous frame.
        float distance = Scaled(a.Position - b.Position).Length();
        // Scaled distances of 200, 210 and 225 report nothing, then 10, then 25.
        if (_swapLastDistance == 0f) _swapLastDistance = distance;
        float change = distance - _swapLastDistance;
        if (change != 0f) OnSwap(touches, change);
    }
}
