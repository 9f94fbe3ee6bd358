namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A particle as it lands on the image: its centre and radius in pixels, its light, and the streak
/// back along its path (to the tail's end, in pixels). 32 bytes, two to a cache line.
/// </summary>
internal struct Splat
{
    public float X, Y, Radius, R, G, B, TailX, TailY;
}
