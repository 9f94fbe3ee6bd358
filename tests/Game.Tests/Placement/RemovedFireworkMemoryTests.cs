using System.Runtime.CompilerServices;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

/// <summary>
/// Fireworks that are picked, lit and then removed are let go of: once another one is picked (the
/// game keeps the last spawned one in mind until then), nothing of the game still holds them after
/// a full collection. Kept, each one held its whole object tree (the soak's heap rose some 8 KB a
/// cycle, 22 MB a minute, without end).
/// </summary>
public class RemovedFireworkMemoryTests
{
    [Fact]
    public void RemovedFireworksAreNotKeptAlive()
    {
        using var player = new PlayerDriver(seed: 5);
        player.Wait(10);
        var removed = new List<WeakReference>();
        for (int i = 0; i < 6; i++) removed.Add(PickLightAndRemove(player, BuiltInContent.Catalogue.Entries[i % BuiltInContent.Catalogue.Entries.Count].Id));
        PyrotechnicsController.Instance!.SelectAndSpawnPref(BuiltInContent.Catalogue.Entries[0].Id);
        // A fuse's steady light lingers for a moment after its emitter is gone.
        player.WaitSeconds(2f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, removed.Count(w => w.IsAlive));
    }

    // Apart, so that no local of the test holds the firework.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PickLightAndRemove(PlayerDriver player, int id)
    {
        var catalogue = PyrotechnicsController.Instance!;
        catalogue.SelectAndSpawnPref(id);
        UIController.Instance!.ToGame();
        player.Wait(5);
        var firework = catalogue.SpawnedPyro!;
        firework.Lit = true;
        player.WaitSeconds(1f);
        var weak = new WeakReference(firework);
        catalogue.DestroySpawnedPyro();
        UIController.Instance.ToMenu();
        player.Wait(5);
        return weak;
    }
}
