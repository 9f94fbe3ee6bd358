namespace Fireworks.Game.Placement;

// The actions that change the scene: spawn and frame the picked firework, ask for a placement
// preview, remove the spawned firework.
public sealed partial class PyrotechnicsController
{
    /// <summary>
    /// Selects the firework, spawns it at the spawn point (or the nearest free spot on the pad) and
    /// has the camera frame it (the camera controller listens to <see cref="OnFrameSpawnedPyro"/>).
    /// An id that is not in the catalogue, or a missing spawner, spawns nothing, and then nothing is framed.
    /// </summary>
    public void SelectAndSpawnPref(int id)
    {
        SelectPyroPref(id);
        var spawner = PyroSpawner.Instance;
        Pyrotechnics? spawned = null;
        // The spawn event switches the camera to object mode before the camera frames the firework.
        if (spawner != null && SelectedPyroPref != null) spawned = spawner.CreateObject(SelectedPyroPref, SpawnPoint);
        SpawnedPyro = spawned;
        if (spawned == null) return;
        SpawnedAt = spawned.Transform.Position;

        OnFrameSpawnedPyro?.Invoke(spawned);
        if (Quad != null) Quad.SetActive(spawned.ShowsQuad);
    }

    /// <summary>Asks the spawner for a placement preview of the selected firework.</summary>
    public void CreateLayout()
    {
        var spawner = PyroSpawner.Instance;
        if (SelectedPyroPref != null && spawner != null) spawner.CreateLayout(SelectedPyroPref);
    }

    /// <summary>Removes the spawned firework with everything parented to it; its item sweeps the explosion leftovers.</summary>
    public void DestroySpawnedPyro()
    {
        if (SpawnedPyro == null) return;
        Destroy(SpawnedPyro.SceneObject);
        OnDestroySpawnedPyro?.Invoke();
    }
}
