using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

// Framing the firework the catalogue has just spawned.
public sealed partial class CamController
{
    /// <summary>
    /// The controller in <see cref="Instance"/> resets onto the new firework, zooms to its start
    /// distance and tilts to its start angle; the one the catalogue's CamContr carries (in the scene,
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
