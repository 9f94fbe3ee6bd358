using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;

namespace Fireworks.Game.CameraControl;

// The frame step: the camera follows the pivot, then the mode's orientation rules keep the camera
// facing the view centre and the pivot's pitch within the mode's limits, and the pivot above the
// ground. A show camera on the same object lays its framing over the result, and takes it back
// before the next follow; whatever moved it last, the camera never ends a frame below the lowest
// height. The camera's ears learn the view's target, where near sounds are heard.
public sealed partial class CamController
{
    protected override void OnFrame()
    {
        var camera = Camera;
        if (camera == null) return;
        var show = GetComponent<ShowCamera>();
        if (show != null) show.TakeBack(camera);
        Follow(camera.Transform);
        if (_mode == CameraMode.Object) KeepObjectModeOrientation(camera.Transform);
        else KeepViewModeOrientation(camera.Transform);
        if (show != null) show.Apply(camera, this);
        var p = camera.Transform.Position;
        if (p.Y < _lowestHeight) camera.Transform.Position = p with { Y = _lowestHeight };
        // Near sounds (a fuse's hiss) are heard where the view is on, however far back it stands.
        var ears = camera.GetComponent<AudioListener>();
        if (ears != null) ears.Focus = GetTargetPos();
    }

    /// <summary>Takes the frame step again now: a show set up after this frame's step is framed in this frame's picture.</summary>
    internal void FrameNow() => OnFrame();

    private void Follow(Engine.Scene.Transform camera)
    {
        var pivot = Pivot;
        if (!smoothTransform)
        {
            camera.Position = pivot.Position;
            camera.Rotation = pivot.Rotation;
            return;
        }
        float dt = Time.DeltaTime;
        camera.Position = VectorMath.Slerp(camera.Position, pivot.Position, dt * _moveSmoothSpeed);
        camera.Rotation = VectorMath.Nlerp(camera.Rotation, pivot.Rotation, dt * _rotateSmoothSpeed);
    }

    private void KeepObjectModeOrientation(Engine.Scene.Transform camera)
    {
        var pivot = Pivot;
        pivot.LookAt(_viewCentr);
        camera.LookAt(_viewCentr);
        float fixedPitch = _objModeFixedAngle.X;
        float pitch = pivot.EulerAngles.X;
        float allowed = ClampAngle(pitch, _objModAngleMin_x + fixedPitch, fixedPitch + _objModAngleMax_x);
        if (pitch != allowed) pivot.RotateAround(_viewCentr, pivot.Right, allowed - pitch);
        KeepAboveGround(pivot);
    }

    /// <summary>An orbit that took the pivot below the lowest height turns it back up around the view centre, as far as the ground.</summary>
    private void KeepAboveGround(Engine.Scene.Transform pivot)
    {
        var offset = pivot.Position - _viewCentr;
        if (pivot.Position.Y >= _lowestHeight) return;
        float distance = offset.Length();
        if (distance > 1e-3f)
        {
            float now = MathF.Asin(Math.Clamp(offset.Y / distance, -1f, 1f));
            float lowest = MathF.Asin(Math.Clamp((_lowestHeight - _viewCentr.Y) / distance, -1f, 1f));
            pivot.RotateAround(_viewCentr, pivot.Right, (lowest - now) / Euler.Deg2Rad);
        }
        // A view centre so low that no orbit clears the ground: the pivot is lifted.
        var p = pivot.Position;
        if (p.Y < _lowestHeight) pivot.Position = p with { Y = _lowestHeight };
    }

    private void KeepViewModeOrientation(Engine.Scene.Transform camera)
    {
        var pivot = Pivot;
        float pitch = pivot.EulerAngles.X;
        float allowed = ClampAngle(pitch, _viewModeAngleMin_x, _viewModeAngleMax_x);
        if (pitch != allowed) pivot.RotateAround(camera.Position, pivot.Right, allowed - pitch);

        float yaw = Euler.FromQuaternion(Euler.LookRotation(_viewCentr - camera.Position)).Y;
        camera.EulerAngles = new Vector3(camera.EulerAngles.X, yaw, 0f);

        var p = pivot.Position;
        pivot.Position = new Vector3(p.X, Math.Max(_viewModeStartPosBehindTarget.Y, _lowestHeight), p.Z);
    }
}
