using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Shows;

/// <summary>Puts a catalogue firework on the field the way the menu does.</summary>
internal static class PyroTemplates
{
    public static Pyrotechnics Spawn(PlayerDriver player, int id)
    {
        var catalogue = PyrotechnicsController.Instance!;
        catalogue.SelectAndSpawnPref(id);
        player.Wait(1);
        return catalogue.SpawnedPyro!;
    }
}
