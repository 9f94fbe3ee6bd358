using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>
/// The item on the root of every firework (catalogue template, placed copy or placement preview):
/// its catalogue id and icon, how the camera frames it, its spawn height, whether it is only a
/// preview and whether it may be installed (shown as a tint), and whether the player has lit it.
/// The template must give the root the tag "Pyro", a trigger collider and a renderer.
/// </summary>
public sealed class Pyrotechnics : Behaviour
{
    public const string PyroTag = "Pyro";
    public const string ExplosionTag = "Exp";

    // Set by each firework template (internal so tests can build templates without data files).
    internal int _id;
    internal Sprite? _sprite;
    internal bool _isLayout;
    [ValueRange(0, 1000, "metres")] internal float _minDistance = 5f;
    [ValueRange(0, 1000, "metres")] internal float _maxDistance = 30f;
    [ValueRange(0, 1000, "metres")] internal float _startDistance = 15f;
    [ValueRange(0, 100)] internal float _zoomSpeed = 3f;
    [ValueRange(-100, 100, "metres")] internal float _height = 10f;
    // Only UpdateInstallState changes it: every new item starts here, untinted.
    private PyroInstallState _installState = PyroInstallState.NotCanBeInstalled;
    public Vector3 ViewPos = new(0f, 25f, 120f);
    public float ZoomMin = -30f;
    public float ZoomMax = 10f;
    [DataName("QuadActv")] public bool ShowsQuad;

    /// <summary>Set by the player's tap; the effect behaviours wait for it. Never set back.</summary>
    [DataName("activ")] public bool Lit;

    /// <summary>
    /// Game time of the firework's first break (a rocket's or a shell's burst, a banger's bang), as
    /// its effect marks it; NaN before, and always for pieces that do not break (those show from
    /// the moment their fuse burns out).
    /// </summary>
    public double BrokeAt { get; private set; } = double.NaN;

    public static event Action<Pyrotechnics>? OnUpdateInstallState;
    public static event Action<Pyrotechnics>? OnPyroInstalled;
    public static event Action<Pyrotechnics>? OnUpdateLayoutState;

    /// <summary>Raised in a firework's destruction step: it is gone from the scene.</summary>
    public static event Action<Pyrotechnics>? OnRemoved;

    static Pyrotechnics() => Singletons.Register(typeof(Pyrotechnics), () =>
    {
        OnUpdateInstallState = OnPyroInstalled = OnUpdateLayoutState = OnRemoved = null;
    });

    public int Id => _id;
    public Sprite? Sprite => _sprite;
    public bool IsLayout => _isLayout;
    public float MinDistance => _minDistance;
    public float MaxDistance => _maxDistance;
    public float StartDistance => _startDistance;
    public float ZoomSpeed => _zoomSpeed;
    public float Height => _height;
    public PyroInstallState InstallState => _installState;

    /// <summary>The shelf of the firework list this firework stands on, as its cell shows it; the catalogue sets it.</summary>
    public string Shelf { get; internal set; } = "";

    /// <summary>The effect breaks at <paramref name="time"/>; only the first break counts.</summary>
    public void MarkBreak(double time)
    {
        if (double.IsNaN(BrokeAt)) BrokeAt = time;
    }

    public void SetIsLayout(bool layout)
    {
        if (layout == _isLayout) return;
        _isLayout = layout;
        Log.Write("SetIsLayout: " + (layout ? "True" : "False"));
        OnUpdateLayoutState?.Invoke(this);
    }

    public void UpdateInstallState(PyroInstallState newState)
    {
        if (newState == _installState) return;
        _installState = newState;
        Log.Write("UpdateInstallState: " + newState);
        UpdateInstallStateIndicator();
        OnUpdateInstallState?.Invoke(this);
    }

    /// <summary>Turns a green preview into a placed firework (its install state stays as it was).</summary>
    public void Install()
    {
        if (!_isLayout || _installState != PyroInstallState.CanBeInstalled) return;
        SetIsLayout(false);
        Log.Write("pyro installed");
        OnPyroInstalled?.Invoke(this);
    }

    private void UpdateInstallStateIndicator()
    {
        Log.Write("Update install state indicator");
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        // A fresh copy each time, so the template's and other fireworks' materials stay as they are.
        var tinted = new Material(renderer.Material);
        tinted.Color = _installState switch
        {
            PyroInstallState.CanBeInstalled => new Color(0f, 1f, 0f, 1f),
            PyroInstallState.NotCanBeInstalled => new Color(1f, 0f, 0f, 1f),
            _ => new Color(1f, 1f, 1f, 1f),
        };
        renderer.Material = tinted;
    }

    protected override void OnPointerClick(PointerEvent e) => Lit = true;

    protected override void OnTriggerStay(Collider other)
    {
        if (_isLayout && other.SceneObject.CompareTag(PyroTag)) UpdateInstallState(PyroInstallState.NotCanBeInstalled);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_isLayout && other.SceneObject.CompareTag(PyroTag)) UpdateInstallState(PyroInstallState.CanBeInstalled);
    }

    /// <summary>Explosion leftovers are not parented to their firework; any firework leaving takes all of them along.</summary>
    protected override void OnDestroy()
    {
        LiveWorld.DestroyTagged(ExplosionTag);
        OnRemoved?.Invoke(this);
    }
}
