using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// A view layer over the camera controller: the audience frames what it waits for and what it
/// watches. A picked firework (or the fireworks of a show just opened) is framed at once with the
/// sky its show will fill; once lit, the view eases over about a second to the show itself (an
/// aerial burst fills about half of the picture's height, the pad may leave it), takes in every
/// show that runs at once (a shell from when its climb reaches the sky it will fill, so a cake
/// firing below is not left small while the shell is still on its way), follows a rising spinner,
/// lets each show go once its own sky has been dark for a moment, and eases back when none is left. It frames from where the controller put the camera (the seat, turned by the player's
/// orbit) with the lens first (see <see cref="ShowFraming"/>); a zoom narrows or widens that lens.
/// The controller's rules run untouched underneath: <see cref="CamController"/> calls
/// <see cref="TakeBack"/> before its follow and <see cref="Apply"/> after its orientation rules.
/// <see cref="framing"/> off, or the wide view, leaves the controller's view alone. Taps find a
/// firework near the pointer on screen, as fireworks seen from a seat are small.
/// </summary>
public sealed class ShowCamera : Behaviour
{
    /// <summary>The setting: frame shows when they are lit.</summary>
    public bool framing = true;
    internal float _easeSeconds = 1f;
    /// <summary>Share of the picture's height a show fills at its fullest.</summary>
    internal float _showFill = 0.84f;
    /// <summary>Share of the picture a waiting firework and the sky of its show take.</summary>
    internal float _waitFill = 0.75f;
    /// <summary>The narrowest picture, width over height, the framing allows for: a window narrower still may cut a wide show's sides.</summary>
    internal float _narrowest = 1.3f;
    /// <summary>The tightest lens, degrees of height.</summary>
    internal float _tightestLens = 8f;
    /// <summary>Seconds without a glowing particle in a show's own sky after which it is over.</summary>
    internal float _quietSeconds = 1.2f;
    /// <summary>Pick radius for taps, as a share of the screen height.</summary>
    internal float _pickRadius = 0.06f;

    /// <summary>Seconds between two looks at where the sparks are (<see cref="ShowGlow"/>).</summary>
    private const float LookEvery = 0.1f;

    private readonly List<Pyrotechnics> _waiting = new();
    private readonly List<RunningShow> _running = new();
    private readonly HashSet<Pyrotechnics> _seenLit = new(ReferenceEqualityComparer.Instance);
    private float _sinceLook;
    private int _target, _easingTo = -1;
    private float _ease = 1f;
    private bool _snap;
    // The camera was put somewhere new since the framing was laid (a seat, a show's own view): that pose stays.
    private bool _placed;
    private FramedView _from, _shown;
    private bool _applied;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;
    private float _baseLens;

    /// <summary>The first firework whose show is framed now, if any.</summary>
    public Pyrotechnics? Show => _running.Count > 0 ? _running[0].Item : null;

    /// <summary>How far the view has eased to what it frames now: 1 there.</summary>
    public float Weight => Smooth(_ease);

    /// <summary>The lens the view has now, degrees of height.</summary>
    public float FieldOfView => _shown.FieldOfView;

    protected override void OnCreate() => PyrotechnicsController.OnFrameSpawnedPyro += Picked;

    protected override void OnDestroy() => PyrotechnicsController.OnFrameSpawnedPyro -= Picked;

    /// <summary>The fireworks of a show just set up wait to be lit: the view takes them all in, at once.</summary>
    public void WaitFor(IEnumerable<Pyrotechnics> fireworks)
    {
        _waiting.Clear();
        _waiting.AddRange(fireworks);
        _running.Clear();
        Changed(snap: true);
    }

    /// <summary>Frames what it frames from where the camera now stands, at once (a new seat).</summary>
    internal void Snap() => Changed(snap: true);

    private void Picked(Pyrotechnics spawned) => WaitFor(new[] { spawned });

    /// <summary>Puts the camera back where the controller left it (unless it was placed anew since), so its rules never see the framing.</summary>
    internal void TakeBack(Engine.Rendering.Camera camera)
    {
        if (!_applied) return;
        if (!_placed)
        {
            camera.Transform.Position = _basePosition;
            camera.Transform.Rotation = _baseRotation;
        }
        camera.FieldOfView = _baseLens;
        _applied = false;
        _placed = false;
    }

    /// <summary>Runs after the controller's frame step: follows the shows and lays the framing over the controller's view.</summary>
    internal void Apply(Engine.Rendering.Camera camera, CamController controller)
    {
        if (!IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        SetPickRadius(camera);
        WatchForLighting();
        Follow(dt);

        var t = camera.Transform;
        _basePosition = t.Position;
        _baseRotation = t.Rotation;
        _baseLens = camera.FieldOfView;
        var own = new FramedView(_basePosition, _baseRotation, _baseLens);
        bool frames = framing && controller.Mode == CameraMode.Object;
        var goal = frames ? Target(controller) : null;
        int target = goal == null ? 0 : _target;
        if (target != _easingTo)
        {
            _from = _applied || _easingTo >= 0 ? _shown : own;
            _ease = _snap || _easingTo < 0 ? 1f : 0f;
            _easingTo = target;
        }
        _snap = false;
        _ease = MathF.Min(1f, _ease + dt / MathF.Max(1e-3f, _easeSeconds));
        float s = Smooth(_ease);
        var to = goal ?? own;
        _shown = new FramedView(
            Vector3.Lerp(_from.Position, to.Position, s),
            Quaternion.Slerp(_from.Rotation, to.Rotation, s),
            _from.FieldOfView + (to.FieldOfView - _from.FieldOfView) * s);
        t.Position = _shown.Position;
        t.Rotation = _shown.Rotation;
        camera.FieldOfView = _shown.FieldOfView;
        _applied = true;
    }

    /// <summary>What the view frames now, from the controller's standpoint: the running shows, else the fireworks waiting; none without either.</summary>
    private FramedView? Target(CamController controller)
    {
        SkyRegion? region = null;
        float fill = _showFill;
        // The shows whose glow has reached their sky; while none has, every one lit (a shell
        // lit alone is framed on its burst from the start, and is seen climbing into it).
        foreach (var r in _running) if (r.Arrived) region = Join(region, r.Region);
        if (region == null) foreach (var r in _running) region = Join(region, r.Region);
        if (region == null)
        {
            fill = _waitFill;
            _waiting.RemoveAll(item => item == null);
            foreach (var item in _waiting) region = Join(region, WaitingRegion(item));
        }
        if (region is not { } sky) return null;

        // The seat sets how far off the audience is; the player's orbit turns it, a zoom changes the lens.
        var pad = new Vector3(sky.Centre.X, 0f, sky.Centre.Z);
        float standing = Horizontal(_basePosition - pad);
        float seated = standing;
        var seat = controller.CurrentSeat;
        if (seat != null) seated = MathF.Max(1f, Horizontal(seat.Transform.Position - pad));
        var away = standing > 1e-3f ? (_basePosition - pad) with { Y = 0f } / standing : -Vector3.UnitZ;
        var eye = pad + away * seated + new Vector3(0f, _basePosition.Y, 0f);
        // A wide picture takes a wide show in with a tighter lens, so it fills a film's frame as well as a square window.
        var screen = LiveWorld.Input;
        float aspect = MathF.Max(_narrowest, screen.ScreenWidth / (float)Math.Max(1, screen.ScreenHeight));
        var framed = ShowFraming.Frame(sky, eye, _baseLens, _tightestLens, aspect, fill, keepTop: _running.Count > 0);
        float zoom = Math.Clamp(standing / seated, 0.25f, 2f);
        return framed with { FieldOfView = Math.Clamp(framed.FieldOfView * zoom, 3f, 80f) };
    }

    private static SkyRegion? Join(SkyRegion? sum, SkyRegion next) => sum is { } s ? s.Union(next) : next;

    private static SkyRegion WaitingRegion(Pyrotechnics item)
    {
        var p = item.Transform.Position;
        var extent = item.GetComponent<ShowExtent>();
        return extent == null
            ? new SkyRegion(new Vector3(p.X, 0f, p.Z), 0f, 2f, 1.5f)
            : new SkyRegion(new Vector3(p.X, 0f, p.Z), 0f, extent.Top, extent.Radius);
    }

    private void WatchForLighting()
    {
        foreach (var item in LiveWorld.All<Pyrotechnics>())
        {
            if (!item.Lit || item.IsLayout || !_seenLit.Add(item)) continue;
            _running.Add(new RunningShow(item, item.GetComponent<ShowExtent>()));
            Changed(snap: false);
        }
        _seenLit.RemoveWhere(item => item == null);
    }

    /// <summary>
    /// Tracks rising fireworks, sees which shows glow in their own sky, and ends each show once it
    /// has run its time and its sky has been dark for a moment, whatever the others do.
    /// </summary>
    private void Follow(float dt)
    {
        _running.RemoveAll(r => r.Item == null);
        foreach (var r in _running)
        {
            r.Shown += dt;
            r.Dark += dt;
            if (r.Extent == null || !r.Extent.FollowsLift) continue;
            var p = r.Item.Transform.Position;
            // A spent spinner is parked below the ground: the view stays where it burst.
            if (p.Y >= 0f) r.LiftTop = MathF.Max(r.LiftTop, p.Y + r.Extent.Radius);
        }
        _sinceLook += dt;
        var particles = LiveWorld.GetSystem<ParticleSystem>();
        if (_sinceLook >= LookEvery && particles != null && _running.Count > 0)
        {
            _sinceLook = 0f;
            int arrived = _running.Count(r => r.Arrived);
            ShowGlow.Look(particles, _running);
            if (_running.Count(r => r.Arrived) != arrived) Changed(snap: false);
        }
        if (_running.RemoveAll(r => r.Over(_quietSeconds)) > 0) Changed(snap: false);
    }

    private void Changed(bool snap)
    {
        _target++;
        _snap |= snap;
        _placed |= snap;
    }

    private void SetPickRadius(Engine.Rendering.Camera camera)
    {
        var caster = camera.GetComponent<PhysicsRaycaster>();
        if (caster != null) caster.PickRadius = _pickRadius;
    }

    private static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
