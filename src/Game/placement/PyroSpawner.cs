using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>
/// Puts fireworks into the scene: placed fireworks, already installed, and the placement preview
/// (the layout), a green or red copy of a template at the world origin. While a preview exists the
/// camera gestures are off. The preview operations are in the other half of the class.
/// </summary>
public sealed partial class PyroSpawner : Behaviour
{
    /// <summary>Width of the left and right edge bands, in percent of the screen width.</summary>
    public float moveZonePercent_x = 20f;

    /// <summary>Height of the bottom and top edge bands, in percent of the screen height.</summary>
    public float moveZonePercent_y = 20f;

    // Whether the pointer has been in the middle of the screen since the last CancelMoving.
    internal bool _alreadyWasInSpawnZone;

    public Pyrotechnics? LayoutActive { get; private set; }

    /// <summary>The last zone classification; 0 (no zone) until one has run.</summary>
    public LayoutScreenZone layoutScreenZone { get; private set; }

    /// <summary>The edge direction found with the last zone classification.</summary>
    public Vector2 MoveDirection { get; private set; }

    public static PyroSpawner? Instance { get; private set; }

    public static event Action<Pyrotechnics>? OnSpawnNewPyroObject;

    static PyroSpawner() => Singletons.Register(typeof(PyroSpawner), () =>
    {
        Instance = null;
        OnSpawnNewPyroObject = null;
    });

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    /// <summary>
    /// Copies the template at <paramref name="pos"/> as a placed, installed (white) firework and
    /// announces it. When a firework still stands there, the copy goes to the nearest free spot on the pad.
    /// </summary>
    public Pyrotechnics CreateObject(Pyrotechnics pref, Vector3 pos) => Place(pref, pos, freeSpot: true);

    /// <summary>
    /// Copies the template at <paramref name="pos"/> as a placed, installed firework and announces
    /// it, exactly there: a show's fireworks stand where the show put them. With
    /// <paramref name="streamSeed"/>, the copy draws from a random stream of its own (a show's firework).
    /// </summary>
    public Pyrotechnics PlaceAt(Pyrotechnics pref, Vector3 pos, ulong? streamSeed = null) => Place(pref, pos, freeSpot: false, streamSeed);

    private Pyrotechnics Place(Pyrotechnics pref, Vector3 pos, bool freeSpot, ulong? streamSeed = null)
    {
        var item = streamSeed is { } seed ? LiveWorld.InstantiateOwnStream(pref, pos, Quaternion.Identity, seed) : Instantiate(pref, pos, Quaternion.Identity);
        if (freeSpot) SetDownAtFreeSpot(item, pos);
        item.SetIsLayout(false);
        item.UpdateInstallState(PyroInstallState.Installed);
        OnSpawnNewPyroObject?.Invoke(item);
        return item;
    }

    /// <summary>Copies the template as a green preview at the world origin; an earlier preview stays in the scene, untracked.</summary>
    public Pyrotechnics CreateLayout(Pyrotechnics pref)
    {
        var item = Instantiate(pref);
        item.Transform.Position = Vector3.Zero;
        item.SetIsLayout(true);
        item.UpdateInstallState(PyroInstallState.CanBeInstalled);
        LayoutActive = item;
        return item;
    }
}
