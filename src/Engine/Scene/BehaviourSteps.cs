using System.Reflection;

namespace Fireworks.Engine.Scene;

/// <summary>
/// The optional steps a behaviour class has of its own (it overrides them): the world calls only
/// those, so a crowd of fireworks resting on the ground costs no calls that do nothing. Found once
/// per class by reflection; each behaviour keeps its class's answer (<see cref="Behaviour.Steps"/>).
/// </summary>
[Flags]
internal enum BehaviourSteps : byte
{
    None = 0,
    Frame = 1,
    TriggerStay = 2,
    TriggerExit = 4,

    /// <summary>Any of the pointer callbacks (click, down, up, enter, exit).</summary>
    Pointer = 8,

    /// <summary>Set on every answer, so an instance can tell a known "none" from not yet asked.</summary>
    Known = 128,
}

internal static class BehaviourStepTable
{
    private static readonly string[] PointerCallbacks =
        { "OnPointerClick", "OnPointerDown", "OnPointerUp", "OnPointerEnter", "OnPointerExit" };

    private static readonly Type[] ColliderArgument = { typeof(Physics.Collider) };
    private static readonly Type[] PointerArgument = { typeof(PointerEvent) };

    private static readonly Dictionary<Type, BehaviourSteps> Known = new();

    public static BehaviourSteps Of(Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out var steps)) return steps;
            steps = BehaviourSteps.Known;
            if (Overrides(type, "OnFrame", Type.EmptyTypes)) steps |= BehaviourSteps.Frame;
            if (Overrides(type, "OnTriggerStay", ColliderArgument)) steps |= BehaviourSteps.TriggerStay;
            if (Overrides(type, "OnTriggerExit", ColliderArgument)) steps |= BehaviourSteps.TriggerExit;
            if (PointerCallbacks.Any(name => Overrides(type, name, PointerArgument))) steps |= BehaviourSteps.Pointer;
            Known[type] = steps;
            return steps;
        }
    }

    private static bool Overrides(Type type, string step, Type[] parameters)
    {
        var method = type.GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
