using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Audio;

/// <summary>A world with a main camera at the origin looking along +z, heard through the silent device at 60 frames per second.</summary>
internal sealed class AudioScene
{
    public const float FrameTime = 1f / 60f;

    public readonly World World = new();
    public readonly AudioSystem System;
    public readonly SilentAudioDevice Device = new();
    public readonly Camera Camera;

    public AudioScene()
    {
        System = World.GetOrAddSystem<AudioSystem>();
        System.UseDevice(Device);
        var cam = new SceneObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();
    }

    /// <summary>A clip holding one constant level: what the mixer does to it is read straight off the output.</summary>
    public static AudioClip Level(float level, float seconds, int sampleRate = AudioMixer.SampleRate)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        Array.Fill(samples, level);
        return new AudioClip($"level {level}", samples, sampleRate);
    }

    public AudioSource Source(AudioClip clip, Vector3 position = default, float spatialBlend = 0f, float min = 1f, float max = 500f)
    {
        var o = new SceneObject(World, "speaker");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.SpatialBlend = spatialBlend;
        s.MinDistance = min;
        s.MaxDistance = max;
        return s;
    }

    public void Frames(int count) => World.Run(count, FrameTime);

    /// <summary>
    /// The last output frame (left, right) after one more frame, in the voices' own scale: the
    /// master's fixed headroom is taken back out, so a lone source reads at its own level.
    /// </summary>
    public (float left, float right) Heard()
    {
        World.Step(FrameTime);
        var f = Device.LastFrames;
        return (f[^2] / MasterLimiter.Headroom, f[^1] / MasterLimiter.Headroom);
    }

    /// <summary>Asserts the level of the last output frame after one more frame, to float precision.</summary>
    public void AssertHeard(float left, float right)
    {
        var heard = Heard();
        Assert.Equal(left, heard.left, 4);
        Assert.Equal(right, heard.right, 4);
    }

    /// <summary>Everything heard over the next <paramref name="seconds"/>, interleaved stereo in the voices' own scale (the master's headroom taken back out).</summary>
    public float[] Record(float seconds)
    {
        var heard = new List<float>();
        for (int frame = 0; frame * FrameTime < seconds; frame++)
        {
            World.Step(FrameTime);
            foreach (float x in Device.LastFrames) heard.Add(x / MasterLimiter.Headroom);
        }
        return heard.ToArray();
    }

    /// <summary>A clip of one full-scale sample then silence: a click, whose echoes are read straight off the output.</summary>
    public static AudioClip Click(float seconds)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        samples[0] = 1f;
        return new AudioClip("click", samples, AudioMixer.SampleRate);
    }

    /// <summary>Whether anything at all was heard in the last frame.</summary>
    public bool AnythingHeard()
    {
        foreach (float x in Device.LastFrames) if (x != 0f) return true;
        return false;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; returns the game seconds that took.</summary>
    public float SecondsUntil(Func<bool> done, float limit = 10f)
    {
        int frames = 0;
        while (!done())
        {
            World.Step(FrameTime);
            if (++frames * FrameTime > limit) throw new TimeoutException("never happened");
        }
        return frames * FrameTime;
    }
}
