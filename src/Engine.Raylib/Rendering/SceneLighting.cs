using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The light of one frame, worked out from the scene: the game only switches its one light (the
/// scene's spot or sun) on and off, so that switch drives the whole look. On is day: a bright sky,
/// the light itself, daylight ambient. Off is night: a dark sky with stars, faint ambient, and the
/// bursts' flashes lighting the ground, and the moon. The colours are the scene's <see cref="SkyLook"/>.
/// It only reads the world: how far day has turned to night is the world's <see cref="SkyState"/>,
/// the flashes are the particle system's.
/// </summary>
internal sealed class SceneLighting
{
    private static readonly SkyLook Defaults = new();

    private Light? _light;
    private Vector3 _lastKeyDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));

    public readonly Vector4[] FlashPositions = new Vector4[ShaderSources.MaxFlashes];
    public readonly Vector3[] FlashColors = new Vector3[ShaderSources.MaxFlashes];

    /// <summary>How far each flash's light has spread through the air about it (<see cref="ParticleFlash.Spread"/>).</summary>
    public readonly float[] FlashSpreads = new float[ShaderSources.MaxFlashes];
    private readonly float[] _lastFlashSpreads = new float[ShaderSources.MaxFlashes];
    private readonly Vector4[] _lastFlashPositions = new Vector4[ShaderSources.MaxFlashes];
    private readonly Vector3[] _lastFlashColors = new Vector3[ShaderSources.MaxFlashes];
    private Snapshot _last;

    /// <summary>Every value the lit and sky shaders read but the flashes', to tell a frame lit as the last one.</summary>
    private readonly record struct Snapshot(float Day, Vector3 Zenith, Vector3 Horizon, Vector3 Below, Vector3 Ambient, float Fog,
        LightKind KeyKind, bool HasKey, Vector3 KeyColor, Vector3 KeyDirection, Vector3 KeyPosition, Vector2 KeyCone, float KeyRange,
        Vector3 Haze, float HazeStrength, float HazeHeight, Vector3 MoonDirection, Vector3 MoonLight, Vector3 MoonColor, float MoonRadius,
        int FlashCount);

    /// <summary>Whether the last <see cref="Update"/> lit the scene exactly as the one before it: the same sky, lights and flashes.</summary>
    public bool Unchanged { get; private set; }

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

    /// <summary>The daytime haze's colour, how much of it there is (none at night), and its height.</summary>
    public Vector3 Haze { get; private set; }
    public float HazeStrength { get; private set; }
    public float HazeHeight { get; private set; }

    /// <summary>Direction the moonlight travels, in raylib axes; its light (none by day); its disc.</summary>
    public Vector3 MoonDirection { get; private set; }
    public Vector3 MoonLight { get; private set; }
    public Vector3 MoonColor { get; private set; }
    public float MoonRadius { get; private set; }

    public void Update(World world)
    {
        var sky = world.GetSystem<SkyState>();
        _light = sky is null ? null : sky.SceneLight;
        DayAmount = sky is null ? 1f : sky.DayAmount;

        var look = Defaults;
        foreach (var l in world.All<SkyLook>()) { look = l; break; }
        float t = Smooth(DayAmount);
        Zenith = Vector3.Lerp(V(look.NightZenith), V(look.DayZenith), t);
        Horizon = Vector3.Lerp(V(look.NightHorizon), V(look.DayHorizon), t);
        Below = Vector3.Lerp(V(look.NightBelow), V(look.DayBelow), t);
        Ambient = Vector3.Lerp(V(look.NightAmbient), V(look.DayAmbient), t);
        FogDensity = look.NightFog + (look.DayFog - look.NightFog) * t;
        Haze = V(look.DayHaze);
        HazeStrength = t;
        HazeHeight = MathF.Max(1e-3f, look.HazeHeight);
        UpdateMoon(look, 1f - t);

        UpdateKey(t);
        UpdateFlashes(world.GetSystem<ParticleSystem>());
        CompareWithLast();
    }

    private void CompareWithLast()
    {
        var now = new Snapshot(DayAmount, Zenith, Horizon, Below, Ambient, FogDensity, KeyKind, HasKey, KeyColor, KeyDirection, KeyPosition,
            KeyCone, KeyRange, Haze, HazeStrength, HazeHeight, MoonDirection, MoonLight, MoonColor, MoonRadius, FlashCount);
        int n = FlashCount;
        Unchanged = now == _last && FlashPositions.AsSpan(0, n).SequenceEqual(_lastFlashPositions.AsSpan(0, n))
            && FlashColors.AsSpan(0, n).SequenceEqual(_lastFlashColors.AsSpan(0, n))
            && FlashSpreads.AsSpan(0, n).SequenceEqual(_lastFlashSpreads.AsSpan(0, n));
        _last = now;
        FlashPositions.CopyTo(_lastFlashPositions, 0);
        FlashColors.CopyTo(_lastFlashColors, 0);
        FlashSpreads.CopyTo(_lastFlashSpreads, 0);
    }

    private void UpdateMoon(SkyLook look, float night)
    {
        float e = look.MoonElevation * MathF.PI / 180f, a = look.MoonAzimuth * MathF.PI / 180f;
        // Azimuth 0 is straight ahead (+z), positive turns toward +x, as a yaw does.
        var towardMoon = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
        MoonDirection = Handedness.ToRaylib(-towardMoon);
        MoonLight = V(look.MoonLight) * night;
        MoonColor = V(look.MoonColor) * night;
        MoonRadius = look.MoonRadius;
    }

    private static Vector3 V(Color c) => new(c.R, c.G, c.B);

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
        if (particles is null) return;
        // The brightest few light the scene; the list is short (the particle system caps it).
        foreach (var f in particles.Flashes.OrderByDescending(f => f.Intensity).Take(ShaderSources.MaxFlashes))
        {
            float i = f.Intensity;
            if (i <= 0f) continue;
            FlashPositions[FlashCount] = new Vector4(Handedness.ToRaylib(f.Position), f.Range);
            var c = new Vector3(f.Color.R, f.Color.G, f.Color.B) * i;
            FlashColors[FlashCount] = c;
            FlashSpreads[FlashCount] = f.Spread;
            FlashCount++;
        }
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
