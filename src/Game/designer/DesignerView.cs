using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Designs;

namespace Fireworks.Game.Designer;

/// <summary>
/// The designer's view of its preview: from the seat, framed as the show camera frames a show (the
/// lens narrows until the sky the design fills takes most of the picture) in the part of the
/// screen right of the designer's panel. While the designer is open it holds the camera: the
/// camera controller and the show camera rest, and the camera is put back as it was afterwards.
/// </summary>
public sealed class DesignerView : Behaviour
{
    /// <summary>The designer's panel, which the preview keeps clear of.</summary>
    public RectTransform? panel;

    private const float Fill = 0.7f, WidestLens = 60f, TightestLens = 8f, EaseSeconds = 0.6f;

    private SkyRegion _region;
    private bool _framed;
    private FramedView _from, _to;
    private float _ease = 1f;
    private Vector3 _keptPosition;
    private Quaternion _keptRotation;
    private float _keptLens;
    private bool _holding;
    private Vector2 _laidOutFor;
    private float _panelRight;

    /// <summary>Frames a design whose show fills <paramref name="extent"/> around the launch site <paramref name="at"/>; the view eases there.</summary>
    public void Frame(DesignExtent extent, Vector3 at)
    {
        _region = new SkyRegion(new Vector3(at.X, 0f, at.Z), extent.Bottom, MathF.Max(extent.Top, 2f), MathF.Max(extent.Radius, 1.5f));
        var goal = Goal();
        if (goal is not { } view) return;
        _from = _framed ? Current() : view;
        _to = view;
        _ease = _framed ? 0f : 1f;
        _framed = true;
    }

    protected override void OnEnable()
    {
        var camera = LiveWorld.MainCamera;
        if (camera == null) return;
        _keptPosition = camera.Transform.Position;
        _keptRotation = camera.Transform.Rotation;
        _keptLens = camera.FieldOfView;
        Rest(true);
        _holding = true;
        _framed = false;
        _laidOutFor = default;
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        var camera = LiveWorld.MainCamera;
        if (camera != null)
        {
            camera.Transform.Position = _keptPosition;
            camera.Transform.Rotation = _keptRotation;
            camera.FieldOfView = _keptLens;
        }
        Rest(false);
    }

    protected override void OnFrame()
    {
        var camera = LiveWorld.MainCamera;
        if (camera == null || !_framed) return;
        // The window may change size: the goal follows it.
        if (Goal() is { } goal) _to = goal;
        _ease = MathF.Min(1f, _ease + Time.DeltaTime / EaseSeconds);
        var shown = Current();
        camera.Transform.Position = shown.Position;
        camera.Transform.Rotation = shown.Rotation;
        camera.FieldOfView = shown.FieldOfView;
    }

    private FramedView Current()
    {
        float s = _ease * _ease * (3f - 2f * _ease);
        return new FramedView(Vector3.Lerp(_from.Position, _to.Position, s), Quaternion.Slerp(_from.Rotation, _to.Rotation, s), _from.FieldOfView + (_to.FieldOfView - _from.FieldOfView) * s);
    }

    /// <summary>The view from the seat that frames the region in the screen beside the panel.</summary>
    private FramedView? Goal()
    {
        var screen = LiveWorld.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return null;
        float panelRight = PanelRight(screen);
        float free = MathF.Max(screen.X * 0.3f, screen.X - panelRight);
        var controller = CamController.Instance;
        var seat = controller != null ? controller.CurrentSeat : null;
        var eye = seat != null ? seat.Transform.Position : _keptPosition;
        var view = ShowFraming.Frame(_region, eye, WidestLens, TightestLens, free / screen.Y, Fill);
        // Turn the view so the region's middle sits in the middle of the free part of the screen.
        float across = 2f * (screen.X - free / 2f) / screen.X - 1f;
        float halfWide = MathF.Atan(MathF.Tan(view.FieldOfView * 0.5f * Euler.Deg2Rad) * screen.X / screen.Y);
        float turn = MathF.Atan(across * MathF.Tan(halfWide));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn) * view.Rotation;
        return view with { Rotation = rotation };
    }

    /// <summary>Where the panel ends on screen, in pixels from the left (laid out again when the screen changes size).</summary>
    private float PanelRight(Vector2 screen)
    {
        if (screen == _laidOutFor) return _panelRight;
        _laidOutFor = screen;
        _panelRight = 0f;
        if (panel == null || !panel.SceneObject.ActiveInHierarchy) return 0f;
        var layout = new UiLayout();
        layout.Build(LiveWorld, screen);
        if (layout.TryGetRect(panel.SceneObject, out var rect)) _panelRight = rect.X + rect.Width;
        return _panelRight;
    }

    /// <summary>The camera controller and the show camera leave the camera to this view (or take it back).</summary>
    private void Rest(bool resting)
    {
        var controller = CamController.Instance;
        if (controller != null) controller.Enabled = !resting;
        var camera = LiveWorld.MainCamera;
        var show = camera != null ? camera.GetComponent<ShowCamera>() : null;
        if (show != null) show.Enabled = !resting;
    }
}
