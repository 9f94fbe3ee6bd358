using System.Numerics;

namespace Fireworks.Game.Designs;

/// <summary>The drawn breaks: each star flies along a direction of the pattern, its length in proportion, so the shape keeps as it grows.</summary>
internal static partial class BreakRecipes
{
    private const float GoldenAngle = 2.39996f;

    /// <summary>A palm's fronds: spread round a dome, leaning 25 to 55 degrees out from the top.</summary>
    private static List<Vector3> Fronds(int count)
    {
        var fronds = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float lean = (25f + 30f * (i % 3) / 2f) * MathF.PI / 180f;
            float around = i * GoldenAngle;
            fronds.Add(new Vector3(MathF.Sin(lean) * MathF.Cos(around), MathF.Cos(lean), MathF.Sin(lean) * MathF.Sin(around)) * 0.92f);
        }
        return fronds;
    }

    /// <summary>A ring, tilted 25 degrees toward the audience so it reads as a ring and not a line.</summary>
    private static List<Vector3> Ring(int count)
    {
        var ring = new List<Vector3>();
        float tilt = 25f * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            ring.Add(new Vector3(MathF.Cos(a), MathF.Sin(a) * MathF.Cos(tilt), MathF.Sin(a) * MathF.Sin(tilt)));
        }
        return ring;
    }

    /// <summary>A heart's outline, upright, facing the audience.</summary>
    private static List<Vector3> Heart(int count)
    {
        var heart = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            float t = 2f * MathF.PI * i / count;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            heart.Add(new Vector3(x / 17f, (y + 2f) / 17f, 0f));
        }
        return heart;
    }

    /// <summary>A horsetail: stars thrown up in a narrow cone (25 degrees), to fall together.</summary>
    private static List<Vector3> Horsetail(int count)
    {
        var tail = new List<Vector3>();
        float widest = MathF.Sin(25f * MathF.PI / 180f);
        for (int i = 0; i < count; i++)
        {
            float r = widest * MathF.Sqrt((i + 0.5f) / count);
            float a = i * GoldenAngle;
            float length = 0.85f + 0.15f * (i * 7 % 10) / 10f;
            tail.Add(new Vector3(r * MathF.Cos(a), MathF.Sqrt(1f - r * r), r * MathF.Sin(a)) * length);
        }
        return tail;
    }
}
