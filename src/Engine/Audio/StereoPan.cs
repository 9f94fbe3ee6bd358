using System.Numerics;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Where a sound sits between the two speakers. A source's side is its bearing from the listener's
/// straight ahead, with <see cref="FullSideDegrees"/> hard over: about the edge of the picture, so
/// a burst at the edge of the screen comes from that speaker. The two channels take equal-power
/// gains (their summed power stays the same as a sound moves round the listener; centre gives 1 on
/// each, so a 2D sound plays at its own level), and the ear turned away hears the sound up to
/// <see cref="MostLagSeconds"/> later, as a head does: the cue that places a sound on headphones,
/// and what keeps a wide show from sounding like one speaker.
/// </summary>
public static class StereoPan
{
    /// <summary>The bearing, left or right of straight ahead, at which a sound is hard over.</summary>
    public const float FullSideDegrees = 45f;

    /// <summary>The head's delay between the ears for a sound from the side.</summary>
    public const float MostLagSeconds = 0.0006f;

    /// <param name="pan">-1 hard left, 0 centre, +1 hard right.</param>
    public static (float left, float right) Gains(float pan)
    {
        float p = Clamped(pan);
        float angle = (p + 1f) * MathF.PI / 4f;
        const float sqrt2 = 1.41421356f;
        return (MathF.Cos(angle) * sqrt2, MathF.Sin(angle) * sqrt2);
    }

    /// <summary>
    /// The pan of a source at <paramref name="toSource"/> from a listener whose right is
    /// <paramref name="listenerRight"/>: its bearing over <see cref="FullSideDegrees"/>, from -1
    /// (left) to 1. A sound overhead or straight behind is in the middle.
    /// </summary>
    public static float Side(Vector3 toSource, Vector3 listenerRight)
    {
        float distance = toSource.Length();
        if (!(distance > 1e-4f)) return 0f;
        float across = Math.Clamp(Vector3.Dot(toSource, listenerRight) / distance, -1f, 1f);
        return Clamped(MathF.Asin(across) / (FullSideDegrees * MathF.PI / 180f));
    }

    /// <summary>Output frames the far ear hears a sound of <paramref name="pan"/> later: positive delays the right channel.</summary>
    public static float Lag(float pan) => -Clamped(pan) * MostLagSeconds * AudioMixer.SampleRate;

    private static float Clamped(float pan) => float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
}
