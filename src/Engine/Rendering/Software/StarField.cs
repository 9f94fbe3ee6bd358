using System.Numerics;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>The night sky's stars: fixed directions above the horizon, each with a colour and a twinkle of its own.</summary>
public sealed class StarField
{
    public StarField(int count, ulong seed = 7)
    {
        var random = new GameRandom(seed);
        Directions = new Vector3[count];
        Colors = new Vector3[count];
        Phases = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Uniform over the upper hemisphere, a little below the horizon too (hidden by the ground).
            float y = random.Range(-0.05f, 1f);
            float a = random.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
            Directions[i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            // Most stars are faint; a few are bright. Warm and cool tints.
            float v = random.Value();
            float brightness = 0.25f + 2.2f * v * v * v * v;
            float tint = random.Range(-1f, 1f);
            Colors[i] = brightness * new Vector3(1f + 0.15f * tint, 1f, 1f - 0.2f * tint);
            Phases[i] = random.Range(0f, MathF.Tau);
        }
    }

    public Vector3[] Directions { get; }
    public Vector3[] Colors { get; }
    public float[] Phases { get; }
    public int Count => Directions.Length;

    /// <summary>Overall brightness: 0 by day, 1 at night.</summary>
    public float Visibility;

    /// <summary>Seconds, for the twinkle.</summary>
    public float Time;
}
