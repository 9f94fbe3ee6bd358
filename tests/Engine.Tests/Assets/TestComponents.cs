/*
 * Declares the types that the loader tests fill from JSON, chiefly AllKinds, which gathers the
 * field types and nests SparkSettings, Span and Burst. Marker, Probe and the Twin classes serve as
 * targets for references and type names, and Renamed carries data names that differ from its C#
 * names. MalformedInputTests quotes type, field and method names from here in its expected
 * messages, so a rename or a new field can break its rows.
 */
using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.Assets;

// Components and settings that data files in these tests bind onto.

public enum Mood
{
    /// <summary>
    /// Calm is 0 and therefore the value of a mood that is never set; error messages list the names
    /// in this order.
    /// </summary>
    Calm,
    Wild,
}

/// <summary>Nested settings, as an emitter carries them: fields, a settable property, a nested object.</summary>
public sealed class SparkSettings
{
    public float rate = 10f;
    public Curve? size;
    public SparkLook look = new();
    public int Count { get; set; } = 3;
    private bool _glow = false;

    public bool Glow => _glow;
}

public sealed class SparkLook
{
    public Color tint = Color.White;
    public List<float> steps = new();
}

public struct Span
{
    public float min;
    public float max;
}

public sealed record Burst
{
    /// <summary>
    /// Init-only, so ordinary code can set it only while the record is being created.
    /// </summary>
    public float Power { get; init; } = 1f;
    public string Label { get; init; } = "none";
}

public abstract class KindsBase : Behaviour
{
    /// <summary>
    /// Protected and declared in the base class, so it is reached through BaseValue.
    /// </summary>
    protected int _baseValue = 7;

    public int BaseValue => _baseValue;
}

/// <summary>One field of every kind a data file can set.</summary>
public sealed class AllKinds : KindsBase
{
    public int count = 5;
    public float max_speed;
    public double precise;
    public long big;
    public byte small;
    public bool flag;
    public string label = "default";
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color hexColor;
    public Color arrayColor;
    public Color alphaColor;
    public ColorGradient? fade;
    public ColorGradient? fadeKeys;
    public ParticleColor? single;
    public ParticleColor? between;
    public ParticleColor? fromGradient;
    public ParticleColor? plain;
    public Curve? curve;
    public Curve? flat;
    public Curve? sizeOverLife;
    public List<int> ints = new();
    public float[] floats = Array.Empty<float>();
    public List<List<int>> grid = new();
    public IReadOnlyList<string> names = Array.Empty<string>();
    /// <summary>
    /// The rate of 99 differs from the class's own 10, which shows whether a partly filled object
    /// kept these settings or was created anew.
    /// </summary>
    public SparkSettings settings = new() { rate = 99f };
    public Span span;
    public Burst burst = new();
    public Vector3? maybe;
    public AudioClip? clip;
    public List<AudioClip> clips = new();
    public Texture? texture;
    public Sprite? sprite;
    public Material? material;
    public Material? inlineMaterial;
    public Mesh? mesh;
    public ObjectTemplate? template;
    public SceneObject? child;
    public Transform? childTransform;
    public Marker? marker;
    public Probe? probe;
    public Emitter? burstEmitter;
    public AllKinds? self;
    public ClickEvent? click;
    private int _id = 0;
    public int untouched = 42;
    /// <summary>
    /// A delegate has no form in a data file, so setting this field is an error.
    /// </summary>
    public Action? callback;

    public int Id => _id;
}

public sealed class Marker : Behaviour
{
    public int fired;

    public void Fire() => fired++;

    /// <summary>
    /// Its parameter rules it out as a click method, unlike Fire.
    /// </summary>
    public void WithArgument(int n) => fired += n;
}

/// <summary>Two classes of one name, told apart by their full names.</summary>
public static class Left
{
    public sealed class Twin : Component;
}

public static class Right
{
    public sealed class Twin : Component;
}

/// <summary>A component whose files use older names than its code, as the game's fireworks do.</summary>
[DataName("fitilish")]
public sealed class Renamed : Behaviour
{
    /// <summary>
    /// Files must write "iskr"; "Sparks" is refused with a hint.
    /// </summary>
    [DataName("iskr")] public float Sparks;
    /// <summary>
    /// Has no data name, so files use the C# name.
    /// </summary>
    public int plain;

    [DataName("Zazhech")]
    public void Light() => Sparks += 1f;
}
