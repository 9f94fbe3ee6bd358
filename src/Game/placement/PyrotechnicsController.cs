using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>
/// The catalogue of firework templates, the selected template and the firework spawned last.
/// Selection lives here; spawning and framing the selection is in the other half of the class.
/// </summary>
public sealed partial class PyrotechnicsController : Behaviour
{
    /// <summary>The object that carries the camera controller; spawning writes the firework's view-mode values into it.</summary>
    [DataName("CamContr")] public SceneObject? CameraRig;

    /// <summary>Shown while the spawned firework asks for it (<see cref="Pyrotechnics.ShowsQuad"/>).</summary>
    public SceneObject? Quad;

    // x and z come from the scene; y follows the selected firework's height.
    internal Vector3 _spawnPoint;

    // The catalogue; lookups take the first entry with an id.
    internal List<Pyrotechnics> _pyroPrefList = new();

    public Pyrotechnics? SelectedPyroPref { get; private set; }

    public Pyrotechnics? SpawnedPyro { get; private set; }

    /// <summary>Where the spawned firework was set down: the spawn point, or beside fireworks that stood there.</summary>
    public Vector3 SpawnedAt { get; private set; }

    public static PyrotechnicsController? Instance { get; private set; }

    public static event Action? OnUpdateSelectedPyroPref;
    public static event Action? OnDestroySpawnedPyro;

    /// <summary>Raised by <see cref="SelectAndSpawnPref"/> once <see cref="SpawnedPyro"/> holds the new firework: the camera frames it.</summary>
    public static event Action<Pyrotechnics>? OnFrameSpawnedPyro;

    static PyrotechnicsController() => Singletons.Register(typeof(PyrotechnicsController), () =>
    {
        Instance = null;
        OnUpdateSelectedPyroPref = OnDestroySpawnedPyro = null;
        OnFrameSpawnedPyro = null;
    });

    public List<Pyrotechnics> PyroPrefList => _pyroPrefList;

    /// <summary>The spawn point, raised to the selected firework's height; without a selection the last height stays.</summary>
    public Vector3 SpawnPoint
    {
        get
        {
            if (SelectedPyroPref != null) _spawnPoint.Y = SelectedPyroPref.Height;
            return _spawnPoint;
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    public Pyrotechnics? GetPyroPrefById(int id)
    {
        foreach (var pref in _pyroPrefList)
            if (pref != null && pref.Id == id) return pref;
        return null;
    }

    /// <summary>Selects the template with this id; an unknown id clears the selection.</summary>
    public void SelectPyroPref(int id)
    {
        var pref = GetPyroPrefById(id);
        if (pref == SelectedPyroPref) return;
        SelectedPyroPref = pref;
        OnUpdateSelectedPyroPref?.Invoke();
    }
}
