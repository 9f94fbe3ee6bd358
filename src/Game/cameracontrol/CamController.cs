using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// The scene's camera controller. Gestures and game events move an invisible pivot; each frame the
/// main camera is brought to the pivot (at once or smoothly) and the mode's orientation rules keep
/// it facing the view centre. This file holds the settings, state and life cycle; the mode switch,
/// the follow and the orbit and zoom operations are in the other parts of the class.
/// </summary>
public sealed partial class CamController : Behaviour
{
    // Settings, set in the scene.
    internal Vector3 _startAngle;
    internal Vector3 _startPosition;
    internal bool _autoUpdateTransformOnStart = true;
    internal float _rotatePointDistance = 80f;
    internal float _objModAngleMin_x = -45f;
    internal float _objModAngleMax_x = 15f;
    /// <summary>View mode: y is the pivot's height, z the default horizontal distance (x is not used).</summary>
    public Vector3 _viewModeStartPosBehindTarget = new(0f, 30f, 300f);
    internal float _viewModeAngleMin_x = 0f;
    internal float _viewModeAngleMax_x = 75f;
    public float _viewModeZoomDistanceMin = -30f;
    public float _viewModeZoomDistanceMax = 10f;
    internal float _viewModeZoomSpeed = 1.3f;
    internal Vector3 _objModeFixedAngle;
    public bool smoothTransform;
    internal float _moveSmoothSpeed = 3f;
    internal float _rotateSmoothSpeed = 3f;
    /// <summary>The lowest the camera goes, in metres above the ground (which lies at y = 0), in every mode and framing.</summary>
    internal float _lowestHeight = 1.2f;

    private static readonly Vector3 axisY = Vector3.UnitY;

    // Runtime state.
    private Engine.Rendering.Camera? cam;
    private SceneObject? _pivot;
    internal CameraMode _mode = CameraMode.Object;
    internal Vector3 _viewCentr;
    internal Vector3 _objectModeLastPos;
    internal Vector3 _objectModeLastAngle;
    internal float _objectModeLastZoomDistance;
    internal Vector3 _viewModLastPos;
    internal Vector3 _viewModLastAngle;
    internal float _viewModLastZoomDistance;
    internal float _objModLastDistance;
    internal float _viewModLastDistance;
    internal float _currentZoomDistance;

    public static CamController? Instance { get; private set; }

    /// <summary>Raised whenever the mode actually changes.</summary>
    public static event Action? OnUpdateCameraMode;

    static CamController() => Singletons.Register(typeof(CamController), () =>
    {
        Instance = null;
        OnUpdateCameraMode = null;
        OnSeatChanged = null;
    });

    /// <summary>The main camera, found on first use; none without a controller.</summary>
    public static Engine.Rendering.Camera? Camera
    {
        get
        {
            var controller = Instance;
            if (controller == null) return null;
            if (controller.cam == null) controller.cam = controller.LiveWorld.MainCamera;
            return controller.cam;
        }
    }

    /// <summary>Where the camera should be; an empty root object made on first use.</summary>
    public Transform Pivot
    {
        get
        {
            if (_pivot == null) _pivot = new SceneObject(LiveWorld, "Camera Pivot");
            return _pivot.Transform;
        }
    }

    public CameraMode Mode => _mode;

    public float LowestHeight => _lowestHeight;

    /// <summary>Set while another tool has the pointer (a fuse cord being drawn): gestures leave the camera alone.</summary>
    public bool GesturesHeld { get; set; }
    public Vector3 StartPos => _startPosition;
    public Vector3 StartAngle => _startAngle;
    public float ObjectModeAngleMin_X => _objModAngleMin_x + _objModeFixedAngle.X;
    public float ObjectModeAngleMax_X => _objModAngleMax_x + _objModeFixedAngle.X;
    public float ViewModeAngleMin_x => _viewModeAngleMin_x;
    public float ViewModeAngleMax_x => _viewModeAngleMax_x;
    public float ViewModLastDistance => _viewModLastDistance != 0f ? _viewModLastDistance : _viewModeStartPosBehindTarget.Z;
    public float ObjModLastDistance => _objModLastDistance != 0f ? _objModLastDistance : _viewModeStartPosBehindTarget.Z;

    protected override void OnCreate()
    {
        Instance = this;
        PyrotechnicsController.OnFrameSpawnedPyro += FrameSpawnedPyro;
    }

    protected override void OnFirstFrame()
    {
        var camera = Camera;
        if (camera == null)
        {
            Log.Write("Main Camera is not found");
            SceneObject.SetActive(false);
            return;
        }
        if (_autoUpdateTransformOnStart)
        {
            camera.Transform.Position = _startPosition;
            camera.Transform.EulerAngles = _startAngle;
        }
        AddPhysicsRaycaster(camera);
        ResetCamPos();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        PyrotechnicsController.OnFrameSpawnedPyro -= FrameSpawnedPyro;
    }

    /// <summary>Lets taps reach fireworks: without a 3D pointer ray caster in the scene, the camera gets one.</summary>
    private void AddPhysicsRaycaster(Engine.Rendering.Camera camera)
    {
        if (LiveWorld.FindFirst<PhysicsRaycaster>() == null) camera.SceneObject.AddComponent<PhysicsRaycaster>();
    }

    /// <summary>The view centre: where the spawned firework was set down while it lives, otherwise a point ahead of the camera (the current centre without a camera).</summary>
    public Vector3 GetTargetPos()
    {
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null && catalogue.SpawnedPyro != null) return catalogue.SpawnedAt;
        var camera = Camera;
        if (camera == null) return _viewCentr;
        return camera.Transform.Position + camera.Transform.Forward * _rotatePointDistance;
    }

    public float DistanceToTarget()
    {
        var camera = Camera;
        return camera == null ? 0f : Vector3.Distance(camera.Transform.Position, _viewCentr);
    }

    /// <summary>A screen-space move (x right, y ahead) turned into a horizontal world move along the camera.</summary>
    public static Vector3 GetMovePos(float x, float y)
    {
        var camera = Camera;
        if (camera == null) return Vector3.Zero;
        var f = camera.Transform.Forward * y + camera.Transform.Right * x;
        return new Vector3(f.X, 0f, f.Z);
    }

    public static Vector3 GetMovePos(Vector2 move) => GetMovePos(move.X, move.Y);
}
