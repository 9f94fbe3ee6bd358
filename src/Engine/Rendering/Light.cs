using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

public enum LightKind
{
    Directional,
    Spot,
    Point,
}

/// <summary>A light in the scene. Its scene object's active flag switches it on and off; the world's <see cref="SkyState"/> follows the switch.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 100f;
    public float SpotAngle = 60f;

    public bool IsOn => !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected override void OnRegistered()
    {
        if (World is { } world) world.GetOrAddSystem<SkyState>();
    }
}
