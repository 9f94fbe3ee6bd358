using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

/// <summary>
/// Scenery from data: when created, lays <see cref="Count"/> copies of <see cref="Template"/> as
/// children of its object along an arc about it (a tree line, a row of distant houses), each at its
/// own distance, turn and size. The arc runs from <see cref="ArcFrom"/> to <see cref="ArcTo"/>
/// degrees of azimuth (0 is +z, positive turns toward +x). It draws from a random source of its own,
/// seeded by <see cref="Seed"/>, so the skyline is the same in every game whatever the show's seed.
/// </summary>
public sealed class Scatter : Behaviour
{
    public ObjectTemplate? Template;

    /// <summary>Copies laid; a scene of millions would take all the memory.</summary>
    [ValueRange(0, MaxCount, "copies")] public int Count = 40;

    public const int MaxCount = 5000;
    public float Radius = 300f;

    /// <summary>How far each copy may stand nearer or farther than <see cref="Radius"/>.</summary>
    public float Depth = 20f;

    public float ArcFrom = -60f;
    public float ArcTo = 60f;
    public float ScaleMin = 0.8f;
    public float ScaleMax = 1.3f;
    public int Seed = 1;

    protected override void OnCreate()
    {
        if (Template is null || Count <= 0) return;
        var random = new GameRandom((ulong)Seed);
        for (int i = 0; i < Count; i++)
        {
            // Evenly along the arc with a wobble, so the line has no gaps and no rows.
            float along = (i + random.Range(0.1f, 0.9f)) / Count;
            float azimuth = (ArcFrom + (ArcTo - ArcFrom) * along) * Euler.Deg2Rad;
            float distance = Radius + random.Range(-Depth, Depth);
            var copy = LiveWorld.Instantiate(Template, SceneObject);
            copy.Transform.LocalPosition = new Vector3(MathF.Sin(azimuth), 0f, MathF.Cos(azimuth)) * distance;
            copy.Transform.LocalEulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            float scale = random.Range(ScaleMin, ScaleMax);
            copy.Transform.LocalScale = new Vector3(scale, scale * random.Range(0.85f, 1.2f), scale);
        }
    }
}
