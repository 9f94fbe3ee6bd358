using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

// Framing the firework the catalogue has just spawned, and framing it again when the player asks.
public sealed partial class CamController
{
    /// <summary>
    /// Puts the view back as it was when the firework in the view centre was set up: at the seat, or
    /// without seats framed in the close-up at its start distance and angle; without one, the camera's start pose. The mode is
    /// then the close-up (the screens switch back to the wide view where the player was in it).
    /// </summary>
    public void ResetView()
    {
        var catalogue = PyrotechnicsController.Instance;
        var spawned = catalogue != null ? catalogue.SpawnedPyro : null;
        ResetCamPos();
        // From a seat, the view is back at the seat, turned to the firework.
        if (CurrentSeat != null) return;
        if (spawned != null)
        {
            SetZoomDistance(spawned.StartDistance, spawned.MinDistance);
            SetStartAngle();
            return;
        }
        Pivot.Position = _startPosition;
        Pivot.EulerAngles = _startAngle;
        _viewCentr = _startPosition + Pivot.Forward * _rotatePointDistance;
    }

    /// <summary>
    /// The controller in <see cref="Instance"/> turns from its seat to the new firework (without
    /// seats: resets onto it, zooms to its start distance and tilts to its start angle); the one the catalogue's camera rig carries (in the scene,
    /// the same controller) takes the firework's view-mode start and zoom limits as plain values.
    /// </summary>
    private void FrameSpawnedPyro(Pyrotechnics spawned)
    {
        if (Instance == this)
        {
            ResetCamPos();
            // From a seat the audience only turns to the new firework; without one the view closes in on it.
            if (CurrentSeat == null)
            {
                SetZoomDistance(spawned.StartDistance, spawned.MinDistance);
                SetStartAngle();
            }
        }
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue == null || catalogue.CameraRig == null || catalogue.CameraRig.GetComponent<CamController>() != this) return;
        _viewModeStartPosBehindTarget = spawned.ViewPos;
        _viewModeZoomDistanceMin = spawned.ZoomMin;
        _viewModeZoomDistanceMax = spawned.ZoomMax;
    }
}
