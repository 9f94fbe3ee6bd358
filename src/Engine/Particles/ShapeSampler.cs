/*
 * Sample switches on the emitter's shape and turns random draws into a local position and a unit
 * direction. Round shapes push outward from their centre, boxes push along +z, and any other shape
 * value falls through to the cone. Nothing is stored between calls except the state of the random
 * source, so reordering draws changes what a given sequence yields.
 */
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Particles;

/// <summary>Draws a start point and a unit direction from an emitter shape, in the emitter's own axes.</summary>
internal static class ShapeSampler
{
    public static (Vector3 position, Vector3 direction) Sample(EmitterSettings s, GameRandom random)
    {
        switch (s.Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                var dir = UnitSphere(random);
                if (s.Shape == EmitterShape.Hemisphere) dir.Z = MathF.Abs(dir.Z);
                // Volume grows with radius cubed, so the cube root spreads points evenly: a draw
                // of 0.125 lands at half the radius.
                return (dir * (s.ShapeRadius * MathF.Cbrt(random.Value())), dir);
            }
            case EmitterShape.Circle:
            {
                float a = random.Range(0f, MathF.Tau);
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return (dir * (s.ShapeRadius * MathF.Sqrt(random.Value())), dir);
            }
            case EmitterShape.Box:
            {
                var p = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * s.ShapeBox;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                // Uniform over the spherical cap around +z, from a uniform point of the base disc.
                float cosMax = MathF.Cos(Math.Clamp(s.ShapeAngle, 0f, 180f) * Euler.Deg2Rad);
                // An angle of 60 gives cosMax 0.5, so cos stays within 0.5 to 1; angle 0 always
                // gives +z.
                float cos = 1f - random.Value() * (1f - cosMax);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float a = random.Range(0f, MathF.Tau);
                var dir = new Vector3(sin * MathF.Cos(a), sin * MathF.Sin(a), cos);
                float r = s.ShapeRadius * MathF.Sqrt(random.Value());
                float b = random.Range(0f, MathF.Tau);
                return (new Vector3(r * MathF.Cos(b), r * MathF.Sin(b), 0f), dir);
            }
        }
    }

    private static Vector3 UnitSphere(GameRandom random)
    {
        // Equal slices of z cover equal sphere area, so uniform z avoids crowding at the poles.
        float z = random.Range(-1f, 1f);
        float a = random.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
