using System.Reflection;
using Fireworks.Engine.Diagnostics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Tests.Support;

/// <summary>
/// The game's singletons, events and shared values are process-wide; a test starts from the state
/// of a fresh process: no instances, no subscribers, the menu state, an empty log.
/// </summary>
public static class StaticState
{
    private static readonly Type[] Holders =
    {
        typeof(MainController), typeof(Pyrotechnics), typeof(PyrotechnicsController), typeof(PyroSpawner),
        typeof(CamController), typeof(TouchHandler), typeof(CamTouchHandler), typeof(UIController), typeof(PointerHandler),
        typeof(FuseLinks), typeof(LinkTool), typeof(ShowStage), typeof(ShowFiles),
    };

    public static void Reset()
    {
        foreach (var type in Holders)
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly && !field.IsLiteral)
                    field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
        MainController.state = GameState.InMenu;
        Log.Reset();
    }
}
