using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Pointer;

/// <summary>Which object receives the pointer callbacks for something under the pointer.</summary>
internal static class PointerTargets
{
    /// <summary>
    /// The hit object itself or its nearest ancestor that carries a selectable control or a
    /// behaviour with a pointer callback, so the icon or label inside a button hands its hits
    /// to the button. Null when none does.
    /// </summary>
    public static SceneObject? Receiver(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsDestroyed && (c is Selectable || (c is Behaviour b && (b.Steps & BehaviourSteps.Pointer) != 0))) return o;
            }
        }
        return null;
    }
}
