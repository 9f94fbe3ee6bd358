/*
 * Forwards a test's trigger or pointer event to the matching non-public Behaviour method, found by
 * name through reflection.
 */
using System.Reflection;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Tests.Support;

/// <summary>Calls a behaviour's trigger and pointer steps the way the world's physics and pointer systems do.</summary>
public static class Steps
{
    public static void TriggerStay(Behaviour b, Collider other) => Run(b, "RunTriggerStay", other);

    public static void TriggerExit(Behaviour b, Collider other) => Run(b, "RunTriggerExit", other);

    public static void PointerClick(Behaviour b) => Run(b, "RunPointerClick", new PointerEvent(System.Numerics.Vector2.Zero));

    public static void PointerDown(Behaviour b) => Run(b, "RunPointerDown", new PointerEvent(System.Numerics.Vector2.Zero));

    /// <summary>
    /// The name is looked up at run time, so renaming a bridge method still compiles but fails
    /// here; an exception from the behaviour arrives wrapped in TargetInvocationException.
    /// </summary>
    private static void Run(Behaviour b, string bridge, object argument) =>
        typeof(Behaviour).GetMethod(bridge, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(b, new[] { argument });
}
