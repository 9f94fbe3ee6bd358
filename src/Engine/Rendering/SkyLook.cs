using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// How the sky and the light of a scene look by day and by night, as data: the sky's colours from
/// the zenith down to the horizon and below it, the haze that pales the sky near the horizon by
/// day, the ambient light and the fog, and the moon that lights the ground at night and shows in
/// the sky. The renderer blends the day and night values as the scene's light fades. A scene
/// without one gets these defaults.
/// </summary>
public sealed class SkyLook : Component
{
    public Color DayZenith = new(0.16f, 0.38f, 0.80f);
    public Color DayHorizon = new(0.70f, 0.82f, 0.94f);
    public Color DayBelow = new(0.50f, 0.56f, 0.60f);
    public Color DayAmbient = new(0.46f, 0.50f, 0.60f);
    public float DayFog = 0.0022f;

    /// <summary>The colour of the daytime haze, strongest at the horizon.</summary>
    public Color DayHaze = new(0.86f, 0.90f, 0.95f);

    /// <summary>How high the haze reaches, as the sine of the elevation where it has faded to a third.</summary>
    public float HazeHeight = 0.12f;

    public Color NightZenith = new(0.004f, 0.006f, 0.020f);
    public Color NightHorizon = new(0.028f, 0.040f, 0.085f);
    public Color NightBelow = new(0.008f, 0.010f, 0.018f);
    public Color NightAmbient = new(0.045f, 0.055f, 0.095f);
    public float NightFog = 0.0030f;

    /// <summary>The moon's light on the scene at night (none by day), and where it stands, in degrees.</summary>
    public Color MoonLight = new(0f, 0f, 0f);
    public float MoonElevation = 30f;
    public float MoonAzimuth;

    /// <summary>The moon's disc in the night sky: its colour and its radius in degrees (0: no disc).</summary>
    public Color MoonColor = new(0.9f, 0.92f, 1f);
    public float MoonRadius;
}
