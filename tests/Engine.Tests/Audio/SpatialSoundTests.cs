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

    // A shell's break, 3D part 0.8 as the battery's shells play it, 70 m ahead and 40 m up: to the
    // left, to the right, straight ahead. +1 means the right channel is louder, -1 the left.
    [Theory]
    [InlineData(-30f, -1)]
    [InlineData(30f, 1)]
    [InlineData(0f, 0)]
    public void ABurstToOneSideIsLouderInThatSidesChannel(float across, int louderSide)
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = false;
        scene.Source(VenueEchoTests.Noise(0.5f), new Vector3(across, 40, 60), spatialBlend: 0.8f, min: 40f, max: 600f).Play();
        var heard = scene.Record(0.6f);
        double db = 10 * Math.Log10(VenueEchoTests.Energy(heard, 1, 0f, 0.6f) / VenueEchoTests.Energy(heard, 0, 0f, 0.6f));
        if (louderSide == 0) Assert.InRange(db, -0.01, 0.01);
        else Assert.True(louderSide * db > 4, $"right over left {db:0.0} dB");
    }

    // Half way to the side (22.5 degrees off straight ahead), left and right.
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void TheEarTurnedAwayHearsASoundFromTheSideThatMuchLater(int side)
    {
        var scene = new AudioScene();
        scene.System.SoundDelay = false;
        float a = side * 22.5f * MathF.PI / 180f;
        scene.Source(AudioScene.Click(0.5f), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 20f, spatialBlend: 1f, min: 50f).Play();
        var heard = scene.Record(0.1f);
        int near = side < 0 ? 0 : 1;
        double lag = FirstHeard(heard, 1 - near) - FirstHeard(heard, near);
        Assert.Equal(0.5 * StereoPan.MostLagSeconds * AudioMixer.SampleRate, lag, 1.0);
    }

    private static int FirstHeard(float[] stereo, int channel)
    {
        for (int f = 0; f < stereo.Length / 2; f++)
            if (stereo[2 * f + channel] != 0f) return f;
        return -1;
    }

    // A burst at the edge of the picture (about 45 degrees off straight ahead) comes from that speaker alone.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(22.5f, 0.5f)]
    [InlineData(45f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(-45f, -1f)]
    [InlineData(180f, 0f)]
    public void ASoundsSideIsItsBearingOverFortyFiveDegrees(float bearingDegrees, float side)
    {
        float a = bearingDegrees * MathF.PI / 180f;
        Assert.Equal(side, StereoPan.Side(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 50f, Vector3.UnitX), 4);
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

    // A near sound 100 m from the camera, with MaxDistance 60 (a fuse's hiss), and the camera's
    // ears focused 1 m from it, or on nothing.
    [Theory]
    [InlineData(true, true, 0.5f)]   // heard where the view is on: at once and at its own level
    [InlineData(true, false, 0f)]    // no focus: heard at the camera, out of its reach
    [InlineData(false, true, 0f)]    // not a near sound: heard at the camera whatever the focus
    public void ANearSoundIsHeardWhereTheViewIsOn(bool near, bool focused, float expected)
    {
        var scene = new AudioScene();
        var ears = scene.Camera.SceneObject.AddComponent<AudioListener>();
        if (focused) ears.Focus = new Vector3(0, 0, 99);
        var hiss = scene.Source(AudioScene.Level(0.5f, 2f), new Vector3(0, 0, 100), spatialBlend: 1f, min: 3f, max: 60f);
        hiss.Near = near;
        hiss.Play();
        scene.Frames(2);
        scene.AssertHeard(expected, expected);
    }
}
