using System.Reflection;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Pointer;

/// <summary>Which object receives the pointer callbacks for something under the pointer.</summary>
internal static class PointerTargets
{
    private static readonly string[] CallbackNames =
        { "OnPointerClick", "OnPointerDown", "OnPointerUp", "OnPointerEnter", "OnPointerExit" };

    private static readonly Dictionary<Type, bool> Handles = new();

    /// <summary>
    /// The hit object itself or its nearest ancestor that carries a selectable control or a
    /// behaviour with a pointer callback, so the icon or label inside a button hands its hits
    /// to the button. Null when none does.
    /// </summary>
    public static SceneObject? Receiver(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (!c.IsDestroyed && (c is Selectable || (c is Behaviour && HandlesPointer(c.GetType())))) return o;
        return null;
    }

    private static bool HandlesPointer(Type type)
    {
        lock (Handles)
        {
            if (Handles.TryGetValue(type, out bool handles)) return handles;
            handles = false;
            foreach (var name in CallbackNames)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(PointerEvent) });
                if (m is not null && m.DeclaringType != typeof(Behaviour)) handles = true;
            }
            Handles[type] = handles;
            return handles;
        }
    }
}
