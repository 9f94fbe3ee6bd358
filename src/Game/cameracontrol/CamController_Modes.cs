using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Geometry;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

// The reset onto a new firework and the switch between object and view mode. Each mode keeps the
// pose it was left in, so switching back returns to where the player left it.
public sealed partial class CamController
{
    /// <summary>Puts the pivot back in object mode: at the seat, facing the selected firework, or without seats onto the firework, level and unrotated.</summary>
    public void ResetCamPos()
    {
        SetMode(CameraMode.Object);
        _currentZoomDistance = 0f;
        _viewModLastZoomDistance = 0f;
        _viewModLastDistance = 0f;
        _objectModeLastZoomDistance = 0f;
        _viewModLastPos = Vector3.Zero;
        _viewModLastAngle = Vector3.Zero;

        var seat = CurrentSeat;
        if (seat != null)
        {
            SitDown(seat);
            return;
        }
        var position = _startPosition;
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null && catalogue.SelectedPyroPref != null) position.Y += catalogue.SelectedPyroPref.Height;
        Pivot.Position = position;
        Pivot.Rotation = Quaternion.Identity;
        _viewCentr = GetTargetPos();
    }

    public void SetMode(CameraMode mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        var pivot = Pivot;
        if (mode == CameraMode.View)
        {
            _objModLastDistance = HorizontalDistanceToViewCentre();
            _objectModeLastPos = pivot.Position;
            _objectModeLastAngle = pivot.EulerAngles;
            _objectModeLastZoomDistance = _currentZoomDistance;
            pivot.Position = ViewModePosition();
            pivot.EulerAngles = new Vector3(_viewModLastAngle.X, pivot.EulerAngles.Y, _viewModLastAngle.Z);
            _currentZoomDistance = _viewModLastZoomDistance;
            // The first view pose fixes the offset of the object-mode pitch limits for good.
            if (_objModeFixedAngle == Vector3.Zero) _objModeFixedAngle = pivot.EulerAngles;
        }
        else
        {
            _viewModLastDistance = HorizontalDistanceToViewCentre();
            _viewModLastPos = pivot.Position;
            _viewModLastAngle = pivot.EulerAngles;
            _viewModLastZoomDistance = _currentZoomDistance;
            pivot.Position = ObjectModePosition();
            pivot.EulerAngles = _objectModeLastAngle;
            _currentZoomDistance = _objectModeLastZoomDistance;
        }
        OnUpdateCameraMode?.Invoke();
    }

    private float HorizontalDistanceToViewCentre()
    {
        var p = Pivot.Position;
        return (p - new Vector3(_viewCentr.X, p.Y, _viewCentr.Z)).Length();
    }

    /// <summary>
    /// On the side of the last object-mode position (taken one step behind it), at the last view
    /// distance from the world origin and at the view height. The view centre gives only the direction.
    /// </summary>
    private Vector3 ViewModePosition()
    {
        var centre = new Vector3(_viewCentr.X, 0f, _viewCentr.Z);
        var forward = Pivot.Forward;
        var lastPos = new Vector3(_objectModeLastPos.X, 0f, _objectModeLastPos.Z) - new Vector3(forward.X, 0f, forward.Z);
        var direction = VectorMath.NormalizedOrZero(lastPos - centre);
        var pos = direction * ViewModLastDistance;
        Log.Write("correctedCentr: " + centre + "; correctedLastPos: " + lastPos + "; pos: " + pos);
        return new Vector3(pos.X, _viewModeStartPosBehindTarget.Y, pos.Z);
    }

    /// <summary>Toward the last view position, at the last object distance from the world origin and the last object height.</summary>
    private Vector3 ObjectModePosition()
    {
        var centre = new Vector3(_viewCentr.X, _objectModeLastPos.Y, _viewCentr.Z);
        var lastView = new Vector3(_viewModLastPos.X, _objectModeLastPos.Y, _viewModLastPos.Z);
        var direction = VectorMath.NormalizedOrZero(lastView - centre);
        float distance = ObjModLastDistance;
        return new Vector3(direction.X * distance, _objectModeLastPos.Y, direction.Z * distance);
    }
}
