/*
 * Measures the time audio takes on the CPU, with no sound device pulling samples. Run makes one
 * noise clip and passes it to each measurement; each measurement has Show build its own world with
 * a looping source for every mixer voice. MixCost then calls the mixer directly and times the
 * rendering, while SystemCost times whole world steps as the sources move.
 */
using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.App.Benchmarks;

/// <summary>What sound costs: mixing a full house of voices, and steering them from the sources each frame.</summary>
public sealed class AudioBench : IBenchSection
{
    private const int Seconds = 20;
    private const int BlockFrames = 512;

    public string Name => "audio";

    public void Run(TextWriter output, BenchWindow window)
    {
        var clip = Noise(2f);
        output.WriteLine($"audio: {AudioMixer.MaxVoices} voices at {AudioMixer.SampleRate} Hz stereo");
        output.WriteLine($"  mixing, pitch 1                 {MixCost(clip, 1f):F2} ms per second of audio");
        output.WriteLine($"  mixing, pitches 0.5 to 1.5      {MixCost(clip, 0f):F2} ms per second of audio");
        output.WriteLine($"  audio system, moving 3D sources {SystemCost(clip):F2} us/frame");
    }

    /// <param name="pitch">0 spreads the voices over pitches 0.5 to 1.5.</param>
    private static double MixCost(AudioClip clip, float pitch)
    {
        var (world, system, sources) = Show(clip);
        // Pitch 0 is a marker, not a playback rate: source i of n gets 0.5 + i/n, so the first
        // plays at 0.5, the middle one at 1.0 and the last just under 1.5.
        for (int i = 0; i < sources.Count; i++) sources[i].Pitch = pitch > 0 ? pitch : 0.5f + i / (float)sources.Count;
        // Steps the world once after the pitches change, so the audio system runs with them before
        // any block is rendered.
        world.Step(1f / 60f);
        // Two floats per frame for stereo: 1,024 values for 512 frames.
        var block = new float[2 * BlockFrames];
        int blocks = Seconds * AudioMixer.SampleRate / BlockFrames;
        // Half as many blocks again, about 10 s of audio, are rendered untimed first, so JIT
        // compilation and cold caches weigh less on the figure.
        for (int i = 0; i < blocks / 2; i++) system.Mixer.Render(block);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < blocks; i++) system.Mixer.Render(block);
        return sw.Elapsed.TotalMilliseconds / Seconds;
    }

    private static double SystemCost(AudioClip clip)
    {
        var (world, _, sources) = Show(clip);
        const int frames = 3000;
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < sources.Count; i++)
                sources[i].Transform.Position = new Vector3(MathF.Sin(f * 0.01f + i) * 50f, 80f, 100f + i);
            // The stopwatch runs only around the step and adds up over the frames, which leaves
            // the cost of moving the sources out.
            sw.Start();
            world.Step(1f / 60f);
            sw.Stop();
        }
        return sw.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>A full house: as many looping 3D sources as the mixer has voices, all started.</summary>
    private static (World, AudioSystem, List<AudioSource>) Show(AudioClip clip)
    {
        var world = new World();
        var system = world.GetOrAddSystem<AudioSystem>();
        system.UseDevice(new NoDevice());
        system.SoundDelay = false;
        new SceneObject(world, "camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sources = new List<AudioSource>();
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var o = new SceneObject(world, "source");
            o.Transform.Position = new Vector3(i - 32f, 20f, 30f);
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.MinDistance = 10f;
            s.MaxDistance = 400f;
            s.Play();
            sources.Add(s);
        }
        // The sources are played before this step, so callers get a world whose audio system has
        // already run once with them.
        world.Step(1f / 60f);
        return (world, system, sources);
    }

    private static AudioClip Noise(float seconds)
    {
        // The fixed seed gives the same samples on each run, which keeps figures comparable.
        var random = new GameRandom(7);
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = random.Range(-0.5f, 0.5f);
        return new AudioClip("noise", samples, AudioMixer.SampleRate);
    }

    /// <summary>Pulls nothing, so the frame cost is the system's alone.</summary>
    private sealed class NoDevice : IAudioDevice
    {
        public void Connect(AudioMixer? mixer) { }
        public void Update(float realSeconds) { }
        public void Dispose() { }
    }
}
