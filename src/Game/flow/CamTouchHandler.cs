using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// The gesture recognizer for the camera: a one-finger (or mouse) drag orbits, a pinch zooms.
/// Gestures reach the camera only in the game screen, while no placement preview exists, no fuse
/// cord is being drawn and no dialog shows; a drag that began on a control (a button, a panel)
/// is the control's, not the camera's.
/// </summary>
public sealed class CamTouchHandler : TouchHandler
{
    /// <summary>Degrees of orbit per scaled pixel of drag.</summary>
    public float touchRotateSpeed;

    /// <summary>Factor from a pinch change to the zoom step.</summary>
    public float touchZoomSpeed = 1f;

    /// <summary>The camera gesture handler; separate from the recognizer's own instance.</summary>
    public static new CamTouchHandler? Instance { get; private set; }

    private bool _pressedOnUi;

    static CamTouchHandler() => Singletons.Register(typeof(CamTouchHandler), () =>
    {
        Instance = null;
    });

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    // The recognizer's instance is left set on purpose: only this handler's own slot is cleared.
    protected override void OnDestroy() => Instance = null;

    protected override void OnClick(Touch touch) => _pressedOnUi = PointerOverUi();

    protected override void OnMouseClick() => _pressedOnUi = PointerOverUi();

    protected override void OnMove(Touch touch)
    {
        if (_pressedOnUi) return;
        var camera = GatedCamera();
        if (camera != null) camera.Rotate(touchRotateSpeed * touch.DeltaPosition);
    }

    protected override void OnMouseMove(Vector2 deltaPos)
    {
        if (_pressedOnUi) return;
        var camera = GatedCamera();
        if (camera != null) camera.Rotate(touchRotateSpeed * deltaPos);
    }

    /// <summary>Spreading the fingers zooms in, within the spawned firework's distances (1 to 1 without one).</summary>
    protected override void OnSwap(Touch[] touches, float deltaDistance)
    {
        if (!InGameWithoutPreview()) return;
        Log.Write("ONSWAP");
        var catalogue = PyrotechnicsController.Instance;
        var spawned = catalogue != null ? catalogue.SpawnedPyro : null;
        float min = 1f, max = 1f, speed = 1f;
        if (spawned != null)
        {
            min = spawned.MinDistance;
            max = spawned.MaxDistance;
            speed = spawned.ZoomSpeed;
        }
        var camera = CamController.Instance;
        if (camera != null) camera.Zoom(touchZoomSpeed * deltaDistance, min, max, speed);
    }

    // A two-finger parallel drag does not move the camera.
    protected override void OnDoubleMove(Touch[] touches, Vector2 deltaPos) { }

    protected override void OnMouseRotate(Vector2 deltaPos) => Log.Write("OnMouseRotate");

    /// <summary>The camera controller when a gesture may move it, otherwise none.</summary>
    private static CamController? GatedCamera() => InGameWithoutPreview() ? CamController.Instance : null;

    private bool PointerOverUi()
    {
        var pointer = LiveWorld.GetSystem<PointerSystem>();
        return pointer != null && pointer.IsOverUi;
    }

    private static bool InGameWithoutPreview()
    {
        if (MainController.state != GameState.InGame || ModalPanel.AnyOpen) return false;
        var spawner = PyroSpawner.Instance;
        var camera = CamController.Instance;
        return (spawner == null || spawner.LayoutActive == null) && (camera == null || !camera.GesturesHeld);
    }
}
