using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Pointer;

/// <summary>Put on the camera's object so that taps and clicks reach 3D objects with colliders.</summary>
public sealed class PhysicsRaycaster : Component
{
}
