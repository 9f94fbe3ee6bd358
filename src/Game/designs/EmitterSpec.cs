/*
 * Gathers an emitter's settings in plain fields and turns them into a template's JSON tree. Sub
 * adds sub-emitter entries as the fields are filled; ToJson then builds the root object, has
 * Settings write the emitter's own values, and calls itself for each child. Nodes held by the spec
 * are cloned on the way out, because a JsonNode can have only one parent, so ToJson can be called
 * again on the same spec. Fractional values pass through DesignJson.Number and are rounded to
 * three decimals.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// An emitter the designer writes: the settings it uses, with the built-ins' defaults, turned into
/// an emitter template's JSON (<see cref="ToJson"/>) that names only what differs from the
/// engine's defaults, in the order the built-in files give them.
/// </summary>
internal sealed class EmitterSpec
{
    public string? Name;
    public string? Tag;
    public Vector3 Rotation;
    /// <summary>The particle start colour as data writes it (a colour, "between" or "gradient"); none keeps white.</summary>
    public JsonNode? StartColor;
    /// <summary>
    /// Left out of the JSON only at exactly 1, so this starting value is written.
    /// </summary>
    public float Duration = 0.1f;
    public bool Looping;
    public float StartDelay;
    public float RateOverTime;
    public List<(float Time, int Count)> Bursts = new();
    public string Shape = "Sphere";
    /// <summary>
    /// Written only when Shape is "Cone".
    /// </summary>
    public float ShapeAngle = 25f;
    public float ShapeRadius;
    public Vector3? ShapeBox;
    /// <summary>
    /// Speed, lifetime and size ranges are written even at zero, unlike most settings here.
    /// </summary>
    public float SpeedMin, SpeedMax;
    public float Drag;
    public float Gravity;
    public float LifetimeMin, LifetimeMax;
    public float SizeMin, SizeMax;
    /// <summary>
    /// The upper end of a range whose lower end is written as 0.
    /// </summary>
    public float RotationMax;
    /// <summary>
    /// Written as a range both ways: 90 gives angular velocities from -90 to 90.
    /// </summary>
    public float Spin;
    public List<(float T, float Value)>? SizeOverLife;
    public JsonArray? ColorOverLife;
    public List<Vector3>? Directions;
    /// <summary>
    /// BlinkOn has no effect on the JSON while BlinkRate is 0.
    /// </summary>
    public float BlinkRate, BlinkOn = 0.5f;
    public float WanderStrength;
    public float Stretch;
    public string? Texture;
    public string? Blend;
    /// <summary>
    /// False writes no Space key at all, which leaves the choice to the engine's default.
    /// </summary>
    public bool WorldSpace = true;
    public readonly List<JsonObject> SubEmitters = new();
    /// <summary>
    /// Intensity switches the whole flash: at 0 its colour, duration and range are left out too.
    /// </summary>
    public float FlashIntensity, FlashDuration = 0.5f, FlashRange;
    public string? FlashColor;
    /// <summary>Components after the emitter (a shell's flight, its burst sound).</summary>
    public readonly List<JsonObject> Components = new();
    public readonly List<EmitterSpec> Children = new();

    /// <summary>
    /// Appends one entry and returns this spec, so calls can be chained. Arguments left at their
    /// defaults add no key, and the entries keep the order of the calls.
    /// </summary>
    public EmitterSpec Sub(string trigger, string template, bool inheritColor = false, float inheritVelocity = 0f, float probability = 1f, float fromAge = 0f)
    {
        var sub = new JsonObject { ["Trigger"] = trigger, ["Template"] = template };
        if (probability < 1f) sub["Probability"] = DesignJson.Number(probability);
        if (inheritColor) sub["InheritColor"] = true;
        if (inheritVelocity != 0f) sub["InheritVelocity"] = DesignJson.Number(inheritVelocity);
        if (fromAge > 0f) sub["FromAge"] = DesignJson.Number(fromAge);
        SubEmitters.Add(sub);
        return this;
    }

    public JsonObject ToJson()
    {
        var root = new JsonObject();
        if (Name is not null) root["name"] = Name;
        if (Tag is not null) root["tag"] = Tag;
        if (Rotation != Vector3.Zero) root["rotation"] = Vector(Rotation);
        var emitter = new JsonObject { ["type"] = "Emitter" };
        // Adding the node itself would tie it to this tree, and a second ToJson would throw
        // because it already has a parent.
        if (StartColor is not null) emitter["StartColor"] = StartColor.DeepClone();
        emitter["Settings"] = Settings();
        // The emitter comes first, with the extra components after it in the order they were
        // added.
        var components = new JsonArray { emitter };
        foreach (var c in Components) components.Add(c.DeepClone());
        root["components"] = components;
        // Children are written by the same method, to any depth; a spec placed among its own
        // descendants would never finish.
        if (Children.Count > 0) root["children"] = new JsonArray(Children.Select(c => (JsonNode)c.ToJson()).ToArray());
        return root;
    }

    private JsonObject Settings()
    {
        var s = new JsonObject();
        if (Looping) s["Looping"] = true;
        if (Duration != 1f) s["Duration"] = N(Duration);
        if (StartDelay > 0f)
        {
            // Equal ends make the delay fixed instead of random.
            s["StartDelayMin"] = N(StartDelay);
            s["StartDelayMax"] = N(StartDelay);
        }
        if (RateOverTime > 0f) s["RateOverTime"] = N(RateOverTime);
        if (Bursts.Count > 0)
            s["Bursts"] = new JsonArray(Bursts.Select(b => (JsonNode)new JsonObject { ["Time"] = N(b.Time), ["Count"] = b.Count }).ToArray());
        s["Shape"] = Shape;
        if (Shape == "Cone") s["ShapeAngle"] = N(ShapeAngle);
        if (ShapeRadius > 0f) s["ShapeRadius"] = N(ShapeRadius);
        if (ShapeBox is { } box) s["ShapeBox"] = Vector(box);
        // The pattern fails for null and for an empty list alike, so neither writes a key.
        if (Directions is { Count: > 0 }) s["Directions"] = new JsonArray(Directions.Select(d => (JsonNode)Vector(d)).ToArray());
        s["SpeedMin"] = N(SpeedMin);
        s["SpeedMax"] = N(SpeedMax);
        if (Drag > 0f) s["Drag"] = N(Drag);
        if (Gravity != 0f) s["Gravity"] = N(Gravity);
        s["LifetimeMin"] = N(LifetimeMin);
        s["LifetimeMax"] = N(LifetimeMax);
        s["SizeMin"] = N(SizeMin);
        s["SizeMax"] = N(SizeMax);
        if (RotationMax > 0f)
        {
            s["RotationMin"] = 0;
            s["RotationMax"] = N(RotationMax);
        }
        if (Spin > 0f)
        {
            s["AngularVelocityMin"] = N(-Spin);
            s["AngularVelocityMax"] = N(Spin);
        }
        // Each key becomes a pair of time and value: (0, 1) and (1, 0.2) give [[0, 1], [1, 0.2]].
        if (SizeOverLife is not null) s["SizeOverLife"] = new JsonArray(SizeOverLife.Select(k => (JsonNode)new JsonArray(N(k.T), N(k.Value))).ToArray());
        if (ColorOverLife is not null) s["ColorOverLife"] = ColorOverLife.DeepClone();
        if (BlinkRate > 0f)
        {
            s["BlinkRate"] = N(BlinkRate);
            s["BlinkOn"] = N(BlinkOn);
        }
        if (WanderStrength > 0f) s["WanderStrength"] = N(WanderStrength);
        if (Stretch > 0f) s["Stretch"] = N(Stretch);
        if (Blend is not null) s["Blend"] = Blend;
        if (Texture is not null) s["Texture"] = Texture;
        if (WorldSpace) s["Space"] = "World";
        if (SubEmitters.Count > 0) s["SubEmitters"] = new JsonArray(SubEmitters.Select(x => (JsonNode)x.DeepClone()).ToArray());
        if (FlashIntensity > 0f)
        {
            s["FlashIntensity"] = N(FlashIntensity);
            // A flash without a colour of its own is written as white.
            s["FlashColor"] = FlashColor ?? "#FFFFFF";
            s["FlashDuration"] = N(FlashDuration);
            s["FlashRange"] = N(FlashRange);
        }
        return s;
    }

    /// <summary>
    /// Floats widen to double on the way in, so 0.1f arrives as about 0.100000001 and the rounding
    /// brings it back to 0.1.
    /// </summary>
    private static JsonNode N(double value) => DesignJson.Number(value);

    /// <summary>
    /// Builds a new array on each call, so the result has no parent yet and can be placed in any
    /// tree.
    /// </summary>
    public static JsonArray Vector(Vector3 v) => new(N(v.X), N(v.Y), N(v.Z));
}
