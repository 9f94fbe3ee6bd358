using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The light of one frame, worked out from the scene: the game only switches its one light (the
/// scene's spot or sun) on and off, so that switch drives the whole look. On is day: a bright sky,
/// the light itself, daylight ambient. Off is night: a dark sky with stars, faint ambient, and the
/// bursts' flashes lighting the ground. It only reads the world: how far day has turned to night is
/// the world's <see cref="SkyState"/>, the flashes are the particle system's.
/// </summary>
internal sealed class SceneLighting
{
    private static readonly Look Day = new(
        Zenith: new(0.16f, 0.38f, 0.80f), Horizon: new(0.70f, 0.82f, 0.94f), Below: new(0.50f, 0.56f, 0.60f),
        Ambient: new(0.46f, 0.50f, 0.60f), FogDensity: 0.0022f);

    private static readonly Look Night = new(
        Zenith: new(0.004f, 0.006f, 0.020f), Horizon: new(0.028f, 0.040f, 0.085f), Below: new(0.008f, 0.010f, 0.018f),
        Ambient: new(0.045f, 0.055f, 0.095f), FogDensity: 0.0030f);

    private readonly record struct Look(Vector3 Zenith, Vector3 Horizon, Vector3 Below, Vector3 Ambient, float FogDensity);

    private Light? _light;
    private Vector3 _lastKeyDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    public readonly Vector4[] FlashPositions = new Vector4[ShaderSources.MaxFlashes];
    public readonly Vector3[] FlashColors = new Vector3[ShaderSources.MaxFlashes];

    /// <summary>0 at night, 1 by day.</summary>
    public float DayAmount { get; private set; }

    public Vector3 Zenith { get; private set; }
    public Vector3 Horizon { get; private set; }
    public Vector3 Below { get; private set; }
    public Vector3 Ambient { get; private set; }
    public float FogDensity { get; private set; }
    public LightKind KeyKind { get; private set; }
    public bool HasKey { get; private set; }
    public Vector3 KeyColor { get; private set; }

    /// <summary>Direction the key light travels, in raylib axes.</summary>
    public Vector3 KeyDirection { get; private set; }
    public Vector3 KeyPosition { get; private set; }
    public Vector2 KeyCone { get; private set; }
    public float KeyRange { get; private set; }
    public int FlashCount { get; private set; }

    /// <summary>The sum of the current flashes' light, for the sky's glow near the horizon.</summary>
    public Vector3 FlashGlow { get; private set; }

    public void Update(World world)
    {
        var sky = world.GetSystem<SkyState>();
        _light = sky is null ? null : sky.SceneLight;
        DayAmount = sky is null ? 1f : sky.DayAmount;

        float t = Smooth(DayAmount);
        Zenith = Vector3.Lerp(Night.Zenith, Day.Zenith, t);
        Horizon = Vector3.Lerp(Night.Horizon, Day.Horizon, t);
        Below = Vector3.Lerp(Night.Below, Day.Below, t);
        Ambient = Vector3.Lerp(Night.Ambient, Day.Ambient, t);
        FogDensity = Night.FogDensity + (Day.FogDensity - Night.FogDensity) * t;

        UpdateKey(t);
        UpdateFlashes(world.GetSystem<ParticleSystem>());
    }

    private void UpdateKey(float t)
    {
        if (_light != null)
        {
            var tr = _light.Transform;
            _lastKeyDirection = Handedness.ToRaylib(tr.Forward);
            KeyKind = _light.Kind;
            KeyPosition = Handedness.ToRaylib(tr.Position);
            float outer = MathF.Cos(_light.SpotAngle * 0.5f * MathF.PI / 180f);
            float inner = MathF.Cos(_light.SpotAngle * 0.35f * MathF.PI / 180f);
            KeyCone = new Vector2(outer, inner);
            KeyRange = MathF.Max(1f, _light.Range);
            var c = _light.Color;
            KeyColor = new Vector3(c.R, c.G, c.B) * _light.Intensity * t;
        }
        else
        {
            // No light in the scene at all: a plain daylight sun.
            KeyKind = LightKind.Directional;
            KeyColor = new Vector3(0.9f, 0.85f, 0.75f) * t;
        }
        KeyDirection = _lastKeyDirection;
        HasKey = t > 0f;
    }

    private void UpdateFlashes(ParticleSystem? particles)
    {
        FlashCount = 0;
        var glow = Vector3.Zero;
        if (particles is null) { FlashGlow = glow; return; }
        // The brightest few light the scene; the list is short (the particle system caps it).
        foreach (var f in particles.Flashes.OrderByDescending(f => f.Intensity).Take(ShaderSources.MaxFlashes))
        {
            float i = f.Intensity;
            if (i <= 0f) continue;
            FlashPositions[FlashCount] = new Vector4(Handedness.ToRaylib(f.Position), f.Range);
            var c = new Vector3(f.Color.R, f.Color.G, f.Color.B) * i;
            FlashColors[FlashCount] = c;
            glow += c * 0.015f;
            FlashCount++;
        }
        FlashGlow = glow * (1f - DayAmount);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
