using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Pointer;

/// <summary>
/// Put on the camera's object so that taps and clicks reach 3D objects: when the pointer is over
/// no UI, the pointer system casts a ray from this object's camera through the pointer and the
/// nearest collider's object (or its nearest ancestor that handles pointer callbacks) gets the
/// pointer callbacks. Without a camera on its object it does nothing. With a
/// <see cref="PickRadius"/>, a pointer whose ray reaches no receiver takes the receiver whose
/// collider centre is nearest on screen within that radius, so small, far objects can be tapped.
/// </summary>
public sealed class PhysicsRaycaster : Component
{
    /// <summary>Pick radius on screen as a share of the screen height; 0 picks by the ray alone.</summary>
    public float PickRadius;

    protected override void OnRegistered()
    {
        if (World is { } world) world.GetOrAddSystem<PointerSystem>();
    }
}
