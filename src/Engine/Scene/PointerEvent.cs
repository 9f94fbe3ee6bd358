using System.Numerics;

namespace Fireworks.Engine.Scene;

/// <summary>What a pointer callback is told: where the pointer is, in pixels from the lower-left corner.</summary>
public sealed record PointerEvent(Vector2 Position, int PointerId = 0);
