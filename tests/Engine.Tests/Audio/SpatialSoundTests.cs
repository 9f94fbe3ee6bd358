using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;

namespace Fireworks.Engine.Tests.Audio;

public class SpatialSoundTests
{
    // A source straight ahead of the listener, so pan plays no part; min 1, max 100.
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0f, 1000f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1f, 100f, 0f)]
    [InlineData(1f, 1000f, 0f)]
    [InlineData(0.5f, 1000f, 0.25f)]
    [InlineData(1f, 2f, 0.5f * 0.49495f)]
    public void SpatialBlendMixesPlainLevelWithDistanceAttenuation(float blend, float distance, float expected)
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = false;
        scene.Source(AudioScene.Level(0.5f, 1f), new Vector3(0, 0, distance), blend, min: 1f, max: 100f).Play();
        scene.Frames(2);
        var (left, right) = scene.Heard();
        Assert.Equal(expected, left, 3);
        Assert.Equal(expected, right, 3);
    }

    // Source 10 m along +x; +1 means the right channel is louder, -1 the left.
    [Theory]
    [InlineData(0f, 1)]    // looking +z: +x is on the right
    [InlineData(180f, -1)] // looking -z: +x is on the left
    [InlineData(90f, 0)]   // looking +x: straight ahead
    [InlineData(270f, 0)]  // looking -x: straight behind
    [InlineData(45f, 1)]
    [InlineData(-135f, -1)]
    public void PanFollowsTheListenersOrientation(float cameraYaw, int louderSide)
    {
        var scene = new AudioScene();
        scene.Camera.Transform.Rotation = Euler.ToQuaternion(0f, cameraYaw, 0f);
        scene.Source(AudioScene.Level(0.25f, 1f), new Vector3(10, 0, 0), spatialBlend: 1f, min: 50f).Play();
        scene.Frames(2);
        var (left, right) = scene.Heard();
        Assert.Equal(louderSide, Math.Sign(MathF.Round(right - left, 4)));
        // Equal power: turning the head moves the sound, it does not make it louder or softer.
        Assert.Equal(2 * 0.25f * 0.25f, left * left + right * right, 4);
    }

    [Fact]
    public void PlainSoundIsNotPanned()
    {
        var scene = new AudioScene();
        scene.Source(AudioScene.Level(0.25f, 1f), new Vector3(10, 0, 0), spatialBlend: 0f).Play();
        scene.Frames(2);
        scene.AssertHeard(0.25f, 0.25f);
    }

    // A source 343 m ahead (inside its minimum distance, so only the delay matters).
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(1f, false, 0f)]
    [InlineData(0f, true, 0f)]
    public void ThreeDimensionalSoundIsHeardAfterItsTravelTime(float blend, bool soundDelay, float expectedSeconds)
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = soundDelay;
        var s = scene.Source(AudioScene.Level(0.25f, 2f), new Vector3(0, 0, 343), blend, min: 1000f, max: 2000f);
        s.Play();
        Assert.True(s.IsPlaying);
        float heardAfter = scene.SecondsUntil(scene.AnythingHeard);
        Assert.True(s.IsPlaying);
        // Heard in the frame whose audio holds the moment one travel time after Play.
        Assert.InRange(heardAfter, expectedSeconds, expectedSeconds + AudioScene.FrameTime * 1.001f);
    }

    [Fact]
    public void AFarSourceIsHeardDoingWhatTheGameDidOneTravelTimeLater()
    {
        // A shell 343 m away bursts, and 0.5 s later its second report replaces the burst on the
        // same source; 0.5 s after that the game stops it. The listener hears each step 1 s late.
        var scene = new AudioScene();
        var burst = AudioScene.Level(0.25f, 3f);
        var report = AudioScene.Level(0.5f, 3f);
        var s = scene.Source(burst, new Vector3(0, 0, 343), spatialBlend: 1f, min: 1000f, max: 2000f);
        s.Play();
        var heard = new List<float>();
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame == 30) { s.Clip = report; s.Play(); }
            if (frame == 60) s.Stop();
            heard.Add(scene.Heard().left);
        }
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, heard[55]);
        Assert.Equal(0.25f, heard[75], 4);
        Assert.Equal(0.5f, heard[105], 4);
        Assert.Equal(0f, heard[125]);
    }
}

/// <summary>The player's volume settings: each channel's setting scales its own sources, the master scales the mix, all as the square of the slider.</summary>
public class VolumeSettingTests
{
    [Theory]
    [InlineData(1f, 1f, 1f, 0.2f, 0.1f)]
    [InlineData(0.5f, 1f, 1f, 0.05f, 0.025f)]
    [InlineData(1f, 0.5f, 1f, 0.05f, 0.1f)]
    [InlineData(1f, 1f, 0f, 0.2f, 0f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void AVolumeSettingScalesItsSourcesByItsSquare(float master, float effects, float music, float heardEffects, float heardMusic)
    {
        foreach (var channel in new[] { AudioChannel.Effects, AudioChannel.Music })
        {
            var scene = new AudioScene();
            (scene.System.MasterVolume, scene.System.EffectsVolume, scene.System.MusicVolume) = (master, effects, music);
            var source = scene.Source(AudioScene.Level(channel == AudioChannel.Effects ? 0.2f : 0.1f, 1f));
            source.Channel = channel;
            source.Play();
            // Long enough for the master's glide of a few milliseconds.
            scene.Frames(3);
            var (left, _) = scene.Heard();
            Assert.Equal(channel == AudioChannel.Effects ? heardEffects : heardMusic, left, 4);
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void AVolumeOutsideZeroToOneIsKeptInside(float set, float kept)
    {
        var system = new AudioScene().System;
        system.MasterVolume = system.EffectsVolume = system.MusicVolume = set;
        Assert.Equal(new[] { kept, kept, kept }, new[] { system.MasterVolume, system.EffectsVolume, system.MusicVolume });
    }
}
