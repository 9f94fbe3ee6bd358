using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Game.CameraControl;

// Orbiting, zooming and the start pose: the operations that move the pivot relative to the view centre.
public sealed partial class CamController
{
    /// <summary>
    /// x circles the view centre; y changes the elevation around it (object mode) or pitches the
    /// pivot where the camera stands (view mode). The pitch limits come from the orientation rules.
    /// </summary>
    public void Rotate(Vector2 angles)
    {
        _viewCentr = GetTargetPos();
        var pivot = Pivot;
        pivot.RotateAround(_viewCentr, axisY, angles.X);
        if (_mode == CameraMode.Object)
        {
            pivot.RotateAround(_viewCentr, pivot.Right, -angles.Y);
        }
        else
        {
            var camera = Camera;
            var standpoint = camera != null ? camera.Transform.Position : pivot.Position;
            pivot.RotateAround(standpoint, pivot.Right, -angles.Y);
        }
    }

    /// <summary>
    /// Moves the pivot toward the view centre by the zoom step (away for a negative step), as far as
    /// the zoom limits allow. View mode uses its own speed and limits instead of the arguments.
    /// </summary>
    public void Zoom(float zoomAdd, float minDistance, float maxDistance, float zoomSpeed)
    {
        float step, min, max;
        if (_mode == CameraMode.View)
        {
            step = _viewModeZoomSpeed * zoomAdd;
            min = _viewModeZoomDistanceMin;
            max = _viewModeZoomDistanceMax;
        }
        else
        {
            step = zoomAdd * zoomSpeed;
            min = minDistance;
            max = maxDistance;
        }
        float z = _currentZoomDistance - step;
        float over = z < min ? z - min : z > max ? z - max : 0f;
        _currentZoomDistance = Clamp(z, min, max);
        var towardCentre = VectorMath.NormalizedOrZero(_viewCentr - Pivot.Position);
        Pivot.Position += towardCentre * (step + over);
        Log.Write("_currentZoomDistance: " + _currentZoomDistance);
    }

    /// <summary>Puts the pivot at <paramref name="zoomDistance"/> from the view centre, but no closer than <paramref name="min"/>.</summary>
    public void SetZoomDistance(float zoomDistance, float min)
    {
        var pivot = Pivot;
        float distance = Vector3.Distance(pivot.Position, _viewCentr);
        float target = Clamp(zoomDistance, min, float.MaxValue);
        var towardCentre = VectorMath.NormalizedOrZero(_viewCentr - pivot.Position);
        pivot.Position += towardCentre * (distance - target);
        Log.Write("newDistance: " + target);
        // The requested distance, even when min raised the pivot's.
        _currentZoomDistance = zoomDistance;
    }

    /// <summary>Levels the pivot, then lifts it around the view centre to the start elevation.</summary>
    public void SetStartAngle()
    {
        var e = Pivot.EulerAngles;
        Rotate(new Vector2(-e.Y, e.X));
        Rotate(new Vector2(0f, 90f - _startAngle.X));
        Log.Write("Pivot.localEulerAngles: " + Pivot.EulerAngles);
    }

    /// <summary>Clamps an angle read back in [0, 360) against limits given around 0 (350 stands for -10).</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        if (angle > 180f)
        {
            min += 360f;
            max += 360f;
        }
        return Clamp(angle, min, max);
    }

    // Unlike Math.Clamp, limits in the wrong order (from scene data) give a limit instead of an exception.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
