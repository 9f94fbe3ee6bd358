using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// A view layer over the camera controller: lighting a firework frames its show. Over about a
/// second the view eases back and tilts to take in the pad and the show's top (its
/// <see cref="ShowExtent"/>) with a margin, follows a rising spinner, and eases back to the
/// controller's own view once nothing has glowed for a moment. The controller's rules run
/// untouched underneath: <see cref="CamController"/> calls <see cref="TakeBack"/> before its
/// follow and <see cref="Apply"/> after its orientation rules, so the player's orbit turns the
/// framed view with it and a zoom scales the framed distance. <see cref="framing"/> off leaves
/// the controller's view alone. In the wide view taps find a firework near the pointer on screen.
/// </summary>
public sealed class ShowCamera : Behaviour
{
    /// <summary>The setting: frame shows when they are lit.</summary>
    public bool framing = true;
    internal float _easeSeconds = 1f;
    /// <summary>Share of the view the show may fill; the rest is margin.</summary>
    internal float _fill = 0.8f;
    /// <summary>Width over height assumed for the picture when fitting a wide show (a narrow window is the hard case).</summary>
    internal float _aspect = 1.5f;
    /// <summary>Seconds without any glowing particle after which a show is over.</summary>
    internal float _quietSeconds = 1.2f;
    /// <summary>Pick radius for taps in the wide view, as a share of the screen height.</summary>
    internal float _widePickRadius = 0.06f;

    private Pyrotechnics? _show;
    private ShowExtent? _extent;
    private readonly HashSet<Pyrotechnics> _seenLit = new(ReferenceEqualityComparer.Instance);
    private float _weight;
    private float _shown;
    private float _quiet;
    private float _startDistance;
    private Vector3 _pad;
    private float _liftTop;
    private bool _applied;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;

    /// <summary>The firework whose show is framed now, if any.</summary>
    public Pyrotechnics? Show => _show;

    /// <summary>How far the view has eased into the framing: 0 the controller's view, 1 fully framed.</summary>
    public float Weight => _weight;

    /// <summary>Puts the camera back where the controller left it, so its rules never see the framing.</summary>
    internal void TakeBack(Transform camera)
    {
        if (!_applied) return;
        camera.Position = _basePosition;
        camera.Rotation = _baseRotation;
        _applied = false;
    }

    /// <summary>Runs after the controller's frame step: follows the show and lays the framing over the controller's view.</summary>
    internal void Apply(Engine.Rendering.Camera camera, CamController controller)
    {
        if (!IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        SetPickRadius(camera, controller.Mode);
        WatchForLighting(camera.Transform);
        Follow(dt);
        float target = framing && _show != null && _extent != null ? 1f : 0f;
        _weight = MoveTowards(_weight, target, dt / Math.Max(1e-3f, _easeSeconds));
        if (_weight <= 0f || _extent == null) return;

        var t = camera.Transform;
        _basePosition = t.Position;
        _baseRotation = t.Rotation;
        float baseDistance = Horizontal(_basePosition - _pad);
        float top = Math.Max(_extent.Top, _liftTop);
        var framed = ShowFraming.Frame(_pad, _basePosition, top, _extent.Radius, camera.FieldOfView, _aspect, _fill, _startDistance);
        // A zoom during the show scales the framed distance as it scales the controller's own.
        float zoom = _startDistance > 1e-3f ? baseDistance / _startDistance : 1f;
        var position = _pad + (framed.position - _pad) * new Vector3(zoom, 1f, zoom);
        float s = Smooth(_weight);
        t.Position = Vector3.Lerp(_basePosition, position, s);
        t.Rotation = Quaternion.Slerp(_baseRotation, framed.rotation, s);
        _applied = true;
    }

    private void WatchForLighting(Transform camera)
    {
        foreach (var item in LiveWorld.All<Pyrotechnics>())
        {
            if (!item.Lit || !_seenLit.Add(item)) continue;
            _show = item;
            _extent = item.GetComponent<ShowExtent>();
            _shown = 0f;
            _quiet = 0f;
            var p = item.Transform.Position;
            _pad = new Vector3(p.X, 0f, p.Z);
            _liftTop = 0f;
            // The framing never brings the camera nearer than the player had it.
            _startDistance = Horizontal(camera.Position - _pad);
        }
        _seenLit.RemoveWhere(item => item == null);
    }

    /// <summary>Tracks a rising firework and ends the show once it has run its time and nothing glows.</summary>
    private void Follow(float dt)
    {
        if (_show == null)
        {
            // A firework removed mid-show only compares equal to null: drop the stale reference itself.
            _show = null;
            return;
        }
        _shown += dt;
        if (_extent != null && _extent.FollowsLift)
        {
            var p = _show.Transform.Position;
            // A spent spinner is parked below the ground: the view stays where it burst.
            if (p.Y >= 0f)
            {
                _pad = new Vector3(p.X, 0f, p.Z);
                _liftTop = Math.Max(_liftTop, p.Y + _extent.Radius);
            }
        }
        var particles = LiveWorld.GetSystem<ParticleSystem>();
        bool glowing = particles != null && particles.LiveAdditive > 0;
        _quiet = glowing ? 0f : _quiet + dt;
        if (_shown >= (_extent != null ? _extent.Seconds : 0f) && _quiet >= _quietSeconds) _show = null;
    }

    private void SetPickRadius(Engine.Rendering.Camera camera, CameraMode mode)
    {
        var caster = camera.GetComponent<PhysicsRaycaster>();
        if (caster != null) caster.PickRadius = mode == CameraMode.View ? _widePickRadius : 0f;
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
