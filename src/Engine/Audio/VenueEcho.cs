using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Audio;

/// <summary>
/// How the place where the show goes off answers a bang: a few clear reflections (off the water,
/// a hill, a row of buildings), each heard a set time after the sound itself from its own side,
/// and a tail of echoes that rolls on for seconds. A scene carries one, on any object; while that
/// object is active every 3D sound in the world sends its share to these echoes (see
/// <see cref="AudioSystem"/>: far sounds are heard wetter than near ones). A world without one has
/// no echoes.
/// </summary>
public sealed class VenueEcho : Component
{
    /// <summary>The clear echoes, each after its own delay.</summary>
    public List<EchoReflection> Reflections = new();

    /// <summary>Seconds after the sound when the rolling tail begins.</summary>
    [ValueRange(0, EchoBus.LongestDelaySeconds, "seconds")]
    public float TailDelay = 0.3f;

    /// <summary>Seconds the rolling tail takes to die away by 60 dB.</summary>
    [ValueRange(0, 20, "seconds")]
    public float TailSeconds = 4f;

    /// <summary>Loudness of the tail against the sound that sets it off.</summary>
    [ValueRange(0, 1)]
    public float TailLevel = 0.3f;

    /// <summary>The tail's echoes lose what lies above this with every pass, as far echoes do.</summary>
    [ValueRange(100, 20000, "Hz")]
    public float TailDampingHz = 1800f;

    protected override void OnRegistered() => World!.GetOrAddSystem<AudioSystem>().UseVenue(this);
}

/// <summary>One clear echo of a <see cref="VenueEcho"/>.</summary>
public sealed class EchoReflection
{
    /// <summary>Seconds after the sound itself (the path round the reflector, at 343 m/s).</summary>
    [ValueRange(0, EchoBus.LongestDelaySeconds, "seconds")]
    public float Delay = 0.5f;

    /// <summary>Loudness against the sound itself.</summary>
    [ValueRange(0, 1)]
    public float Level = 0.3f;

    /// <summary>The side it comes from: -1 left, 0 ahead, 1 right.</summary>
    [ValueRange(-1, 1)]
    public float Pan;

    /// <summary>The echo is dulled above this: grass, trees and distance swallow the highs.</summary>
    [ValueRange(100, 20000, "Hz")]
    public float DampingHz = 3000f;
}
