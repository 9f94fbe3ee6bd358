using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Pointer;

/// <summary>
/// Put on the camera's object so that taps and clicks reach 3D objects: when the pointer is over
/// no UI, the pointer system casts a ray from this object's camera through the pointer and the
/// nearest collider's object (or its nearest ancestor that handles pointer callbacks) gets the
/// pointer callbacks. Without a camera on its object it does nothing.
/// </summary>
public sealed class PhysicsRaycaster : Component
{
    protected override void OnRegistered()
    {
        if (World is { } world) world.GetOrAddSystem<PointerSystem>();
    }
}
