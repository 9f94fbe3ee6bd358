/*
 * Guards the clearing of static state between sessions. One test uses reflection to find game
 * classes with writable static fields and requires each to be in Singletons.Owners; the other
 * fills such state and checks that StaticState.Reset empties it.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Rules;

public class ProcessStateTests
{
    private static readonly Assembly Game = typeof(MainController).Assembly;

    [Fact]
    public void EveryGameClassWithProcessWideStateJoinsTheRegistry()
    {
        var keepers = Game.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.ContainsGenericParameters)
            .Where(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(f => !f.IsInitOnly && !f.IsLiteral))
            .ToList();
        // Runs static initialisers first, so that a class which registers itself there is listed
        // even if nothing has used it yet.
        foreach (var type in keepers) RuntimeHelpers.RunClassConstructor(type.TypeHandle);

        Assert.NotEmpty(keepers);
        Assert.Empty(keepers.Except(Singletons.Owners).Select(t => t.FullName));
    }

    [Fact]
    public void ClearingPutsSingletonsEventsAndSharedValuesBack()
    {
        GameWorld.Scene(new[] { GameWorld.Firework(1) });
        MainController.state = GameState.InGame;
        PyrotechnicsController.OnDestroySpawnedPyro += () => { };
        Assert.NotNull(MainController.Instance);

        StaticState.Reset();

        Assert.Null(MainController.Instance);
        Assert.Null(PyrotechnicsController.Instance);
        Assert.Equal(GameState.InMenu, MainController.state);
        // A field-like event is stored in a private static field of the same name, which is null
        // when it has no handlers.
        var listeners = typeof(PyrotechnicsController).GetField(nameof(PyrotechnicsController.OnDestroySpawnedPyro), BindingFlags.Static | BindingFlags.NonPublic);
        Assert.Null(listeners!.GetValue(null));
    }
}
