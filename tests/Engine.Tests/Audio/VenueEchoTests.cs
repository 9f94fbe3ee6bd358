using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Audio;

public class VenueEchoTests
{
    private const int Rate = AudioMixer.SampleRate;

    private static VenueEcho Venue(AudioScene scene, float tailLevel, params EchoReflection[] reflections)
    {
        var venue = new SceneObject(scene.World, "venue").AddComponent<VenueEcho>();
        venue.Reflections = reflections.ToList();
        venue.TailLevel = tailLevel;
        venue.TailDelay = 0.1f;
        venue.TailSeconds = 4f;
        scene.Frames(1);
        return venue;
    }

    private static EchoReflection Reflection(float delay, float level, float pan) =>
        new() { Delay = delay, Level = level, Pan = pan, DampingHz = 20000 };

    [Fact]
    public void EachReflectionFollowsTheSoundAtItsDelayFromItsSideAfterTheSoundHasTravelled()
    {
        var scene = new AudioScene();
        Venue(scene, tailLevel: 0f, Reflection(0.2f, 0.5f, -1f), Reflection(0.5f, 0.25f, 1f));
        // 343 m ahead, well inside its minimum distance: heard at full level one second on.
        scene.Source(AudioScene.Click(2f), new Vector3(0, 0, 343), spatialBlend: 1f, min: 1000f, max: 2000f).Play();
        var heard = scene.Record(2f);

        Assert.Equal(0.0, Energy(heard, 0, 0f, 0.99f) + Energy(heard, 1, 0f, 0.99f));
        // Nothing between the sound and its first echo, nor between the echoes.
        Assert.Equal(0.0, Energy(heard, 0, 1.01f, 1.19f) + Energy(heard, 1, 1.01f, 1.19f), 9);
        Assert.Equal(0.0, Energy(heard, 0, 1.3f, 1.49f) + Energy(heard, 1, 1.3f, 1.49f), 9);
        // Hard left, then hard right, at the levels given: a click's energy after a one-pole
        // filter at 20 kHz is close to the level squared times the filter's own gain.
        double first = Energy(heard, 0, 1.2f, 1.3f), second = Energy(heard, 1, 1.5f, 1.6f);
        Assert.True(first > 100 * Energy(heard, 1, 1.2f, 1.3f));
        Assert.True(second > 100 * Energy(heard, 0, 1.5f, 1.6f));
        Assert.Equal(4.0, first / second, 0.2);
    }

    [Fact]
    public void TheTailRollsOnForSecondsFromAllRoundAndDiesAway()
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = false;
        Venue(scene, tailLevel: 0.3f);
        scene.Source(Noise(0.05f), new Vector3(0, 0, 20), spatialBlend: 1f, min: 50f, max: 500f).Play();
        var heard = scene.Record(9f);

        // 60 dB in 4 s: 15 dB a second, so the second to the third second after the sound holds
        // about 30 dB less than the first half second of the tail.
        double early = Energy(heard, 0, 0.2f, 0.7f) / 0.5, late = Energy(heard, 0, 2.2f, 2.7f) / 0.5;
        Assert.InRange(10 * Math.Log10(early / late), 22, 38);
        Assert.True(late > 0);
        Assert.True(Energy(heard, 0, 8.5f, 9f) < 1e-6 * Energy(heard, 0, 0.2f, 0.7f));
        // The tail reaches the two speakers unlike each other: it comes from all round.
        Assert.InRange(Correlation(heard, 0.2f, 3f), -0.5, 0.5);
    }

    [Fact]
    public void AFarSoundIsHeardWetterThanANearOne()
    {
        double Wetness(float distance)
        {
            var scene = new AudioScene();
            scene.System.SoundDelay = false;
            Venue(scene, tailLevel: 0f, Reflection(0.3f, 0.5f, 0f));
            scene.Source(AudioScene.Click(1f), new Vector3(0, 0, distance), spatialBlend: 1f, min: 10f, max: 1000f).Play();
            var heard = scene.Record(0.6f);
            return Energy(heard, 0, 0.25f, 0.6f) / Energy(heard, 0, 0f, 0.25f);
        }
        Assert.True(Wetness(200f) > 3 * Wetness(20f));
    }

    [Theory]
    [InlineData(false, 1f)] // the venue's object switched off
    [InlineData(true, 0f)]  // a plain 2D sound
    public void NoEchoWithoutAnActiveVenueOrA3DPart(bool venueActive, float spatialBlend)
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = false;
        var venue = Venue(scene, tailLevel: 0.3f, Reflection(0.2f, 0.5f, 0f));
        venue.SceneObject.SetActive(venueActive);
        scene.Source(AudioScene.Click(1f), new Vector3(0, 0, 20), spatialBlend, min: 50f).Play();
        var heard = scene.Record(1f);
        Assert.True(Energy(heard, 0, 0f, 0.1f) > 0);
        Assert.Equal(0.0, Energy(heard, 0, 0.1f, 1f) + Energy(heard, 1, 0.1f, 1f));
    }

    /// <summary>A short burst of the same noise every run.</summary>
    internal static AudioClip Noise(float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        uint state = 12345;
        for (int i = 0; i < samples.Length; i++)
        {
            state = state * 1664525 + 1013904223;
            samples[i] = (state >> 8) / (float)(1 << 24) - 0.5f;
        }
        return new AudioClip("noise", samples, Rate);
    }

    /// <summary>Sum of squares of one channel (0 left, 1 right) between two times in seconds.</summary>
    internal static double Energy(float[] stereo, int channel, float from, float to)
    {
        double e = 0;
        int end = Math.Min(stereo.Length / 2, (int)(to * Rate));
        for (int f = (int)(from * Rate); f < end; f++) e += stereo[2 * f + channel] * (double)stereo[2 * f + channel];
        return e;
    }

    private static double Correlation(float[] stereo, float from, float to)
    {
        double lr = 0, ll = 0, rr = 0;
        for (int f = (int)(from * Rate); f < (int)(to * Rate); f++)
        {
            double l = stereo[2 * f], r = stereo[2 * f + 1];
            lr += l * r; ll += l * l; rr += r * r;
        }
        return lr / Math.Sqrt(ll * rr);
    }
}
