namespace Fireworks.Engine.Audio;

/// <summary>
/// How loud the 3D part of a sound is at a distance from the listener. Full volume up to the
/// minimum distance, then the inverse-distance rolloff of real sound (min / d: half as loud at twice
/// the distance), shifted and rescaled so that it reaches silence exactly at the maximum distance:
/// <code>
/// gain(d) = 1                                        d &lt;= min
///         = (min / d - min / max) / (1 - min / max)  min &lt; d &lt; max
///         = 0                                        d &gt;= max
/// </code>
/// For a rocket's launch (min 10, max 350): 20 m 0.49, 50 m 0.18, 100 m 0.074, 200 m 0.022.
/// </summary>
public static class AudioAttenuation
{
    public static float Gain(float distance, float minDistance, float maxDistance)
    {
        float min = float.IsFinite(minDistance) ? Math.Max(0f, minDistance) : 0f;
        if (!(distance > min)) return 1f; // also a NaN distance: a sound that cannot be placed is not hidden
        if (!(distance < maxDistance) || min >= maxDistance) return 0f;
        float floor = min / maxDistance;
        return (min / distance - floor) / (1f - floor);
    }
}
