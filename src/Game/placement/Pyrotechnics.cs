using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>
/// The firework item on every firework root: catalogue id and icon, how the camera frames it, its
/// spawn height, and <see cref="activ"/>, which turns true when the player taps it. The full item
/// (install state, preview tint, taps, the sweep of explosion leftovers) comes with the game spine.
/// </summary>
public sealed class Pyrotechnics : Behaviour
{
    internal int _id;
    internal Sprite? _sprite;
    internal bool _isLayout;
    internal float _minDistance = 5f;
    internal float _maxDistance = 30f;
    internal float _startDistance = 15f;
    internal float _zoomSpeed = 3f;
    internal float _height = 10f;
    private PyroInstallState _installState = PyroInstallState.NotCanBeInstalled;
    public Vector3 ViewPos = new(0f, 25f, 120f);
    public float ZoomMin = -30f;
    public float ZoomMax = 10f;
    public bool QuadActv;

    /// <summary>Set by the player's tap; the effect behaviours wait for it. Never set back.</summary>
    public bool activ;

    public int Id => _id;
    public Sprite? Sprite => _sprite;
    public float MinDistance => _minDistance;
    public float MaxDistance => _maxDistance;
    public float StartDistance => _startDistance;
    public float Height => _height;
    public PyroInstallState InstallState => _installState;
}
