using System.Numerics;

namespace Fireworks.Game.CameraControl;

// The mouse path: primary button clicks, double clicks and drags, shift-drags, and the wheel.
public partial class TouchHandler
{
    private void UpdateMouse()
    {
        var input = LiveWorld.Input;
        var pointer = input.PointerPosition;
        if (input.PrimaryReleased)
        {
            _mouseLeftLastPosition = Vector2.Zero;
            _mouseLeftStartPosition = Vector2.Zero;
            OnMouseUp();
        }
        if (input.PrimaryPressed)
        {
            float interval = PressInterval();
            _mouseLeftStartPosition = pointer;
            if (interval > 0f && interval <= _doubleClickMaxTime) OnMouseDoubleClick();
            else OnMouseClick();
        }
        if (input.PrimaryHeld)
        {
            if (_mouseLeftLastPosition == Vector2.Zero) _mouseLeftLastPosition = pointer;
            var delta = Scaled(pointer - _mouseLeftLastPosition);
            _mouseLeftLastPosition = pointer;
            if (input.LeftShift) OnMouseRotate(delta);
            // Held near the press point: nothing more this frame, not even the wheel.
            else if (StillNearPress(pointer)) return;
            else
            {
                _mouseLeftStartPosition = Vector2.Zero;
                OnMouseMove(delta);
            }
        }
        if (input.WheelDelta.Length() > 0f) OnMouseScroll();
    }
}
