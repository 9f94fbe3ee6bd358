using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

/// <summary>
/// One fuse cord on the ground from one firework to another. The scene's <see cref="FuseLinks"/>
/// decides when it starts and when it arrives; the link only shows it: the cord between the two,
/// and while it burns a hissing spark that travels from the first firework to the second, leaving
/// burnt cord behind. The template gives it the children "Cord", "Burnt" and "Spark".
/// </summary>
public sealed class FuseLink : Behaviour
{
    /// <summary>Height of the cord's middle above the ground, and its width and thickness.</summary>
    private const float Lift = 0.015f, Width = 0.04f, Thickness = 0.025f;

    public const string CordName = "Cord", BurntName = "Burnt", SparkName = "Spark";

    public Pyrotechnics? From { get; private set; }
    public Pyrotechnics? To { get; private set; }

    /// <summary>Seconds from the moment the first firework is lit until the spark reaches the second.</summary>
    public float BurnSeconds { get; internal set; }

    /// <summary>Game time the spark set off; NaN until then.</summary>
    public double StartedAt { get; internal set; } = double.NaN;

    /// <summary>The spark has reached the second firework (whether or not it was already lit).</summary>
    public bool Arrived { get; internal set; }

    public bool Started => !double.IsNaN(StartedAt);

    /// <summary>Where the cord starts and ends on the ground: below the two fireworks where they stood when linked.</summary>
    public Vector3 Start { get; private set; }
    public Vector3 End { get; private set; }

    /// <summary>Between 0 (the spark has not left) and 1 (it has arrived).</summary>
    public float Progress => !Started ? 0f : Arrived ? 1f
        : Math.Clamp((float)((Time.PreciseTime - StartedAt) / Math.Max(BurnSeconds, 1e-4f)), 0f, 1f);

    internal void Join(Pyrotechnics from, Pyrotechnics to, float burnSeconds)
    {
        From = from;
        To = to;
        BurnSeconds = burnSeconds;
        Lay(Ground(from.Transform.Position), Ground(to.Transform.Position));
    }

    /// <summary>Lays the cord between two ground points, unburnt (the link tool's cord while the pointer drags it too).</summary>
    public void Lay(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
        Stretch(CordName, start, end);
        SetVisible(BurntName, false);
    }

    public static Vector3 Ground(Vector3 p) => new(p.X, Lift, p.Z);

    protected override void OnFrame()
    {
        if (!Started) return;
        var spark = SceneObject.Find(SparkName);
        float progress = Progress;
        var at = Vector3.Lerp(Start, End, progress);
        Stretch(BurntName, Start, at);
        Stretch(CordName, at, End);
        if (spark == null) return;
        spark.Transform.Position = at;
        bool burning = !Arrived;
        var sound = spark.GetComponent<AudioSource>();
        foreach (var sparks in spark.GetComponentsInChildren<Emitter>())
        {
            if (burning && !sparks.IsPlaying) sparks.Play();
            if (!burning && sparks.IsPlaying) sparks.Stop();
        }
        if (sound != null && burning != sound.IsPlaying)
        {
            if (burning) sound.Play();
            else sound.Stop();
        }
    }

    /// <summary>Stretches the named child's unit box from <paramref name="a"/> to <paramref name="b"/>; hidden when they meet.</summary>
    private void Stretch(string child, Vector3 a, Vector3 b)
    {
        var part = SceneObject.Find(child);
        if (part == null) return;
        var along = b - a;
        float length = new Vector2(along.X, along.Z).Length();
        part.SetActive(length > 1e-3f);
        if (length <= 1e-3f) return;
        part.Transform.Position = (a + b) * 0.5f;
        float yaw = MathF.Atan2(along.X, along.Z) * (180f / MathF.PI);
        part.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        part.Transform.LocalScale = new Vector3(Width, Thickness, length);
    }

    private void SetVisible(string child, bool visible)
    {
        var part = SceneObject.Find(child);
        if (part != null) part.SetActive(visible);
    }
}
