using System.Reflection;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>
/// Which behaviour classes have a trigger stay or exit step of their own: the others are not
/// called, so a crowd of bodies resting on the ground costs no calls that do nothing.
/// </summary>
internal static class TriggerListeners
{
    private static readonly Dictionary<Type, (bool stay, bool exit)> Known = new();

    public static bool Hears(Behaviour b, bool stay)
    {
        var type = b.GetType();
        (bool stay, bool exit) steps;
        lock (Known)
            if (!Known.TryGetValue(type, out steps)) Known[type] = steps = (Overrides(type, "OnTriggerStay"), Overrides(type, "OnTriggerExit"));
        return stay ? steps.stay : steps.exit;
    }

    private static bool Overrides(Type type, string step)
    {
        var method = type.GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
