using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

// Framing the firework the catalogue has just spawned, and framing it again when the player asks.
public sealed partial class CamController
{
    /// <summary>
    /// Puts the view back as it was when the firework in the view centre was set up: framed in the
    /// close-up at its start distance and angle; without one, the camera's start pose. The mode is
    /// then the close-up (the screens switch back to the wide view where the player was in it).
    /// </summary>
    public void ResetView()
    {
        var catalogue = PyrotechnicsController.Instance;
        var spawned = catalogue != null ? catalogue.SpawnedPyro : null;
        ResetCamPos();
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
    /// The controller in <see cref="Instance"/> resets onto the new firework, zooms to its start
    /// distance and tilts to its start angle; the one the catalogue's camera rig carries (in the scene,
    /// the same controller) takes the firework's view-mode start and zoom limits as plain values.
    /// </summary>
    private void FrameSpawnedPyro(Pyrotechnics spawned)
    {
        if (Instance == this)
        {
            ResetCamPos();
            SetZoomDistance(spawned.StartDistance, spawned.MinDistance);
            SetStartAngle();
        }
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue == null || catalogue.CameraRig == null || catalogue.CameraRig.GetComponent<CamController>() != this) return;
        _viewModeStartPosBehindTarget = spawned.ViewPos;
        _viewModeZoomDistanceMin = spawned.ZoomMin;
        _viewModeZoomDistanceMax = spawned.ZoomMax;
    }
}
